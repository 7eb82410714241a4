using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using VarnokFramework.Data;

namespace VarnokFramework.Tests;

/// <summary>The JSON record types of these tests, registered the way an assembly of the game registers its own.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SerializeHelperTests.Settings))]
[JsonSerializable(typeof(SerializeHelperTests.Saved))]
[JsonSerializable(typeof(DataClassHandlerTests.Progress))]
[JsonSerializable(typeof(DataClassHandlerTests.Fragile))]
[JsonSerializable(typeof(SaveFuzzTests.Game))]
internal sealed partial class TestJsonRecords : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => JsonHelper.AddTypeInfoResolver(Default);
}
