using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Builds an asset archive: "manifest.json" first, then the entries in ordinal order of their
/// paths, every entry with the same fixed time, so the same input gives the same bytes.
/// </summary>
public sealed class ArchiveWriter
{
    /// <summary>The time stamp of every entry (zip times are local and have no zone: a fixed one keeps builds reproducible).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, ReadOnlyMemory<byte>> m_entries = new(StringComparer.Ordinal);

    /// <summary>A writer for an archive described by <paramref name="manifest"/>.</summary>
    public ArchiveWriter(ArchiveManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        Manifest = manifest;
    }

    public ArchiveManifest Manifest { get; }

    /// <summary>Adds the bytes of one entry. Throws <see cref="ArgumentException"/> for an unsafe or repeated path.</summary>
    public void Add(string path, ReadOnlyMemory<byte> bytes)
    {
        if (!ArchivePath.IsSafe(path) || string.Equals(path, ArchiveManifest.EntryName, StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"Entry path '{path}' is not a plain relative path inside the archive.", nameof(path));
        }

        if (!m_entries.TryAdd(path, bytes))
        {
            throw new ArgumentException($"Entry '{path}' is added twice.", nameof(path));
        }
    }

    /// <summary>
    /// Writes the archive. Throws <see cref="InvalidOperationException"/> when an asset of the
    /// manifest has no entry, and <see cref="InvalidDataException"/> when the manifest is not valid.
    /// </summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        byte[] manifest = Manifest.ToJsonBytes();
        foreach (ArchiveAssetEntry asset in Manifest.Assets)
        {
            if (!m_entries.ContainsKey(asset.Path))
            {
                throw new InvalidOperationException($"Archive '{Manifest.Name}': asset '{asset.Name}' names entry '{asset.Path}', which was not added.");
            }
        }

        using ZipArchive zip = new(output, ZipArchiveMode.Create, leaveOpen: true);
        WriteEntry(zip, ArchiveManifest.EntryName, manifest);
        foreach ((string path, ReadOnlyMemory<byte> bytes) in m_entries)
        {
            WriteEntry(zip, path, bytes.Span);
        }
    }

    /// <summary>The archive's bytes (see <see cref="WriteTo"/>).</summary>
    public byte[] ToArray()
    {
        using MemoryStream stream = new();
        WriteTo(stream);
        return stream.ToArray();
    }

    private static void WriteEntry(ZipArchive zip, string path, ReadOnlySpan<byte> bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}
