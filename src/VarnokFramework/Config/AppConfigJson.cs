using System.Text.Json.Serialization;

namespace VarnokFramework.Config;

/// <summary>The source-generated reader of <see cref="AppConfig"/>: fields by name, enums by name or number.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppConfig))]
internal sealed partial class AppConfigJson : JsonSerializerContext;
