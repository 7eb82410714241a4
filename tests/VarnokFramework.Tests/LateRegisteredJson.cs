using System.Text.Json.Serialization;

namespace VarnokFramework.Tests;

/// <summary>Type information registered with the JSON helper to be made when JSON is first used.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SerializeHelperTests.LateRegistered))]
internal sealed partial class LateRegisteredJson : JsonSerializerContext;
