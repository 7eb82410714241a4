using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>The source-generated JSON form of <see cref="ArchiveManifest"/> (no reflection, for the native build).</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    NewLine = "\n",
    IndentSize = 2,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    MaxDepth = 16)]
[JsonSerializable(typeof(ArchiveManifest))]
internal sealed partial class ArchiveManifestJson : JsonSerializerContext;
