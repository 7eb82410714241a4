using System.Text.Json.Serialization;

namespace VarnokFramework.Tests;

/// <summary>Type information handed to the JSON helper directly, never registered.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SerializeHelperTests.Unregistered))]
internal sealed partial class UnregisteredJson : JsonSerializerContext;
