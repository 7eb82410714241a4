using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// The manifest of an asset archive, stored as the zip entry "manifest.json" at its root:
/// the archive's name, the archives it depends on, and its assets with their kinds and entries.
/// </summary>
/// <param name="Format">The manifest format; only <see cref="CurrentFormat"/> is read.</param>
/// <param name="Name">The archive's name ("ui/panels").</param>
/// <param name="Dependencies">Names of the archives this one needs loaded first.</param>
/// <param name="Assets">The assets, in the order the writer stores them.</param>
public sealed record ArchiveManifest(
    [property: JsonPropertyName("format")] int Format,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("dependencies")] IReadOnlyList<string> Dependencies,
    [property: JsonPropertyName("assets")] IReadOnlyList<ArchiveAssetEntry> Assets)
{
    /// <summary>The zip entry that holds the manifest.</summary>
    public const string EntryName = "manifest.json";

    /// <summary>The one manifest format this engine reads and writes.</summary>
    public const int CurrentFormat = 1;

    /// <summary>A manifest of the current format.</summary>
    public static ArchiveManifest Create(string name, IReadOnlyList<string> dependencies, IReadOnlyList<ArchiveAssetEntry> assets) =>
        new(CurrentFormat, name, dependencies, assets);

    /// <summary>
    /// Reads and checks a manifest from its UTF-8 JSON. Throws <see cref="InvalidDataException"/>
    /// (naming <paramref name="source"/> and the fault) when it is not JSON, not format 1, lacks a
    /// name or list, names an asset twice (ignoring case) or has an entry path that leaves the archive.
    /// </summary>
    public static ArchiveManifest Parse(ReadOnlySpan<byte> utf8Json, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArchiveManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(utf8Json, ArchiveManifestJson.Default.ArchiveManifest);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Archive '{source}': manifest is not valid: {ex.Message}", ex);
        }

        if (manifest is null)
        {
            throw new InvalidDataException($"Archive '{source}': manifest is empty.");
        }

        manifest.Check(source);
        return manifest;
    }

    /// <summary>The manifest as indented UTF-8 JSON with '\n' line ends, the same bytes for the same manifest.</summary>
    public byte[] ToJsonBytes()
    {
        Check(Name ?? "?");
        return JsonSerializer.SerializeToUtf8Bytes(this, ArchiveManifestJson.Default.ArchiveManifest);
    }

    /// <summary>The asset of that name, matched ordinally first and then ignoring case, or null.</summary>
    public ArchiveAssetEntry? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArchiveAssetEntry? caseless = null;
        foreach (ArchiveAssetEntry asset in Assets)
        {
            if (string.Equals(asset.Name, name, StringComparison.Ordinal))
            {
                return asset;
            }

            if (caseless is null && string.Equals(asset.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                caseless = asset;
            }
        }

        return caseless;
    }

    private void Check(string source)
    {
        string Fault(string what) => $"Archive '{source}': manifest {what}.";

        if (Format != CurrentFormat)
        {
            throw new InvalidDataException(Fault($"has format {Format}, expected {CurrentFormat}"));
        }

        if (!ArchivePath.IsSafe(Name))
        {
            throw new InvalidDataException(Fault($"has no valid archive name ('{Name}')"));
        }

        if (Dependencies is null || Assets is null)
        {
            throw new InvalidDataException(Fault("lacks its \"dependencies\" or \"assets\" list"));
        }

        foreach (string dependency in Dependencies)
        {
            if (!ArchivePath.IsSafe(dependency) || string.Equals(dependency, Name, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException(Fault($"has an invalid dependency '{dependency}'"));
            }
        }

        HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        HashSet<string> paths = new(StringComparer.Ordinal);
        foreach (ArchiveAssetEntry? asset in Assets)
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name))
            {
                throw new InvalidDataException(Fault("has an asset without a name"));
            }

            if (!ArchivePath.IsSafe(asset.Path) || string.Equals(asset.Path, EntryName, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException(Fault($"asset '{asset.Name}' has an entry path that leaves the archive or is not plain ('{asset.Path}')"));
            }

            if (!names.Add(asset.Name))
            {
                throw new InvalidDataException(Fault($"names asset '{asset.Name}' twice"));
            }

            if (!paths.Add(asset.Path))
            {
                throw new InvalidDataException(Fault($"stores two assets in entry '{asset.Path}'"));
            }
        }
    }
}
