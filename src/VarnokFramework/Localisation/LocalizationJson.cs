using System.Text.Json.Serialization;

namespace VarnokFramework.Localisation;

/// <summary>The source-generated reader of string table files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<LocalizationString>))]
internal sealed partial class LocalizationJson : JsonSerializerContext;
