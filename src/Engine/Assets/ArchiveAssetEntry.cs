using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>One asset of an archive's manifest: its name, kind and the zip entry that holds it.</summary>
/// <param name="Name">The asset's name inside the archive ("MainPanel", "UI/cell").</param>
/// <param name="Kind">What the entry holds.</param>
/// <param name="Path">The zip entry's path ("UI/cell.png"), relative to the archive's root.</param>
public sealed record ArchiveAssetEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind"), JsonConverter(typeof(AssetKindJsonConverter))] AssetKind Kind,
    [property: JsonPropertyName("path")] string Path);
