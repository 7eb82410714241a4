using System.IO.Compression;
using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Requests;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// A loaded asset archive: a zip file with a manifest (see <see cref="ArchiveManifest"/>). Its
/// assets are read by name on demand and kept, so asking twice gives the same object. A template
/// in it finds the sprites and templates it names in the archive first, then in the archives it
/// depends on (when loaded), then among the built-in resources. Main thread only, except where said.
/// </summary>
public sealed class AssetArchive : IAssetResolver
{
    private static readonly Dictionary<string, AssetArchive> s_loaded = new(StringComparer.OrdinalIgnoreCase);

    private readonly byte[] m_zip;
    private readonly Dictionary<string, ZipArchiveEntry> m_entries;
    private readonly ZipArchive m_archive;
    private readonly Dictionary<string, object?> m_assets = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Vector4), Sprite?> m_slicedSprites = [];
    private readonly Lock m_zipLock = new();
    private bool m_resolving;

    private AssetArchive(string source, byte[] zip, ZipArchive archive, ArchiveManifest manifest, Dictionary<string, ZipArchiveEntry> entries)
    {
        Source = source;
        m_zip = zip;
        m_archive = archive;
        Manifest = manifest;
        m_entries = entries;
    }

    /// <summary>The archive's name from its manifest ("ui/panels").</summary>
    public string Name => Manifest.Name;

    /// <summary>Where it was loaded from (a file path or the name given with the bytes).</summary>
    public string Source { get; }

    public ArchiveManifest Manifest { get; }

    /// <summary>Size of the archive in bytes.</summary>
    public int Size => m_zip.Length;

    /// <summary>True once <see cref="Unload"/> ran; it then loads nothing more.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The archives loaded now, in no particular order.</summary>
    public static IReadOnlyCollection<AssetArchive> AllLoaded
    {
        get
        {
            lock (s_loaded)
            {
                return [.. s_loaded.Values];
            }
        }
    }

    /// <summary>The loaded archive of that name (ignoring case), or null.</summary>
    public static AssetArchive? FindLoaded(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_loaded)
        {
            return s_loaded.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Loads an archive file now. Null and one log line naming the file when it is missing,
    /// not a zip, truncated, has no valid manifest, or an archive of its name is already loaded.
    /// </summary>
    public static AssetArchive? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Archive '{path}' could not be loaded: {ex.Message}");
            return null;
        }

        return LoadFromBytes(bytes, path);
    }

    /// <summary>Loads an archive from its bytes; <paramref name="source"/> names it in log lines. Null and one log line when it fails.</summary>
    public static AssetArchive? LoadFromBytes(byte[] zip, string source)
    {
        ArgumentNullException.ThrowIfNull(zip);
        ArgumentNullException.ThrowIfNull(source);
        AssetArchive archive;
        try
        {
            archive = Open(zip, source);
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"Archive '{source}' could not be loaded: {ex.Message}");
            return null;
        }

        return Register(archive) ? archive : null;
    }

    /// <summary>
    /// Loads an archive file on a worker thread; the request completes on the main thread with
    /// <see cref="ArchiveLoadRequest.Archive"/> set, or null after the same log line as <see cref="LoadFromFile"/>.
    /// </summary>
    public static ArchiveLoadRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return ArchiveLoadRequest.Start(World.Current, path);
    }

    /// <summary>
    /// Reads and checks the archive without loading it (the bundle tool and tests use it).
    /// Throws <see cref="InvalidDataException"/> naming <paramref name="source"/> when it is not a
    /// zip, has no valid manifest, or lacks an entry its manifest names.
    /// </summary>
    public static ArchiveManifest ReadManifest(byte[] zip, string source)
    {
        ArgumentNullException.ThrowIfNull(zip);
        return Open(zip, source).Manifest;
    }

    /// <summary>
    /// Reads the archive file and the templates named in it on another core, to be taken by a
    /// later load of an archive with the very same bytes (the template then only finds its assets
    /// and logs its faults, as a template read then would). Reads of another file, or of a file
    /// that changed, are not taken: that load reads its template itself. Anything wrong with the
    /// file is left to the load that reads it. Safe on any thread.
    /// </summary>
    public static void PrepareTemplatesAside(string archiveFile, IReadOnlyList<string> templates)
    {
        ArgumentNullException.ThrowIfNull(archiveFile);
        ArgumentNullException.ThrowIfNull(templates);
        PreparedTemplates.Start(archiveFile, [.. templates]);
    }

    /// <summary>The templates read ahead and not yet taken by a load (waits for reads still running).</summary>
    public static int PreparedTemplatesWaiting => PreparedTemplates.Waiting;

    /// <summary>Forgets the templates read ahead that no load took (once the screens they were read for have opened).</summary>
    public static void DropPreparedTemplates() => PreparedTemplates.Drop();

    /// <summary>Reads the named templates of an archive's bytes without loading it; throws <see cref="InvalidDataException"/> as <see cref="ReadManifest"/> does.</summary>
    internal static void ReadTemplatesOf(byte[] zip, string source, IReadOnlyList<string> templates, Action<string, TemplateParser> read)
    {
        AssetArchive archive = Open(zip, source);
        try
        {
            foreach (string name in templates)
            {
                if (archive.Find(name) is { Kind: AssetKind.Template } entry)
                {
                    read(entry.Path, TemplateParser.Read(entry.Name, ReadAll(archive.m_entries[entry.Path], source)));
                }
            }
        }
        finally
        {
            archive.m_archive.Dispose();
        }
    }

    /// <summary>True when an asset answers to <paramref name="name"/> (see <see cref="Find"/>).</summary>
    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The names of every asset, in manifest order.</summary>
    public string[] GetAllAssetNames() => [.. Manifest.Assets.Select(a => a.Name)];

    /// <summary>
    /// The manifest entry for a name: the exact name, else the name ignoring case, else the
    /// entry path ignoring case ("UI/cell.png"), else a bare name ("cell") when exactly one
    /// asset's last path segment matches it ignoring case. Null when none does.
    /// </summary>
    public ArchiveAssetEntry? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Manifest.Find(name) is { } found)
        {
            return found;
        }

        ArchiveAssetEntry? bare = null;
        int bareCount = 0;
        foreach (ArchiveAssetEntry asset in Manifest.Assets)
        {
            if (string.Equals(asset.Path, name, StringComparison.OrdinalIgnoreCase))
            {
                return asset;
            }

            int slash = asset.Name.LastIndexOf('/');
            if (slash >= 0 && asset.Name.AsSpan(slash + 1).Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                bare = asset;
                bareCount++;
            }
        }

        return bareCount == 1 ? bare : null;
    }

    /// <summary>The asset of that name in its manifest kind (see <see cref="LoadAsset(string, Type)"/>).</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    /// <summary>The asset of that name as <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name as <paramref name="type"/>: a texture or sprite entry gives either,
    /// any entry gives a <see cref="TextAsset"/> of its bytes, and otherwise the asset of the
    /// entry's kind when it is a <paramref name="type"/>, else null (a configuration of another
    /// type is null). Null and a log line when the name is unknown, the entry unreadable or the archive unloaded.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded)
        {
            EngineLog.Error($"Archive '{Name}': asset '{name}' asked for after the archive was unloaded.");
            return null;
        }

        ArchiveAssetEntry? entry = Find(name);
        if (entry is null)
        {
            EngineLog.Error($"Archive '{Name}': no asset '{name}'.");
            return null;
        }

        return LoadEntry(entry, type, null);
    }

    /// <summary>
    /// Reads the asset's bytes on a worker thread and makes the asset on the main thread; the
    /// request completes with <see cref="AssetLoadRequest.Asset"/> as <see cref="LoadAsset(string, Type)"/> gives it.
    /// </summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type wanted = type ?? typeof(object);
        ArchiveAssetEntry? entry = IsUnloaded ? null : Find(name);
        return AssetLoadRequest.Start(World.Current, name, () => entry is null ? null : ReadEntry(entry.Path), bytes =>
        {
            if (entry is null || bytes is null)
            {
                // The same line as the synchronous load, so the fault reads the same either way.
                return LoadAsset(name, wanted);
            }

            return IsUnloaded ? LoadAsset(name, wanted) : LoadEntry(entry, wanted, bytes);
        });
    }

    /// <summary>
    /// Unloads the archive: it leaves the loaded set and loads nothing more. With
    /// <paramref name="unloadAllLoadedObjects"/> the textures and clips already loaded from it
    /// are disposed too; without, they stay usable by whoever holds them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(Name, out AssetArchive? registered) && registered == this)
            {
                s_loaded.Remove(Name);
            }
        }

        if (unloadAllLoadedObjects)
        {
            foreach (object? asset in m_assets.Values.Concat(m_slicedSprites.Values))
            {
                DisposeAsset(asset);
            }
        }

        m_assets.Clear();
        m_slicedSprites.Clear();
        lock (m_zipLock)
        {
            m_archive.Dispose();
        }
    }

    /// <summary>Forgets one asset loaded from this archive and disposes it when it is a texture or clip; false when it did not come from here.</summary>
    public bool UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string? key = m_assets.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
        if (key is null)
        {
            return false;
        }

        m_assets.Remove(key);
        DisposeAsset(asset);
        return true;
    }

    object? IAssetResolver.Find(string name, Type type)
    {
        // A chain of dependencies that comes back here stops instead of looping.
        if (m_resolving || IsUnloaded)
        {
            return null;
        }

        ArchiveAssetEntry? entry = Find(name);
        if (entry is not null)
        {
            return LoadEntry(entry, type, null);
        }

        m_resolving = true;
        try
        {
            foreach (string dependency in Manifest.Dependencies)
            {
                if (FindLoaded(dependency) is IAssetResolver loaded && loaded.Find(name, type) is { } found)
                {
                    return found;
                }
            }
        }
        finally
        {
            m_resolving = false;
        }

        return World.CurrentOrNull is { } world ? ((IAssetResolver)BuiltinAssets.For(world)).Find(name, type) : null;
    }

    Sprite? IAssetResolver.FindSprite(string name, Vector4 border)
    {
        if (border == default)
        {
            return ((IAssetResolver)this).Find(name, typeof(Sprite)) as Sprite;
        }

        if (!m_slicedSprites.TryGetValue((name, border), out Sprite? sprite))
        {
            sprite = ((IAssetResolver)this).Find(name, typeof(Texture)) is Texture texture ? new Sprite(texture, new RectF(0f, 0f, texture.Width, texture.Height), border, name) : null;
            m_slicedSprites[(name, border)] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// The name a texture or sprite made here was asked for by (a sliced sprite's own name), so a
    /// template read from the archive can be written back; null for anything not made here.
    /// </summary>
    internal string? NameOf(object asset)
    {
        foreach (KeyValuePair<(string Name, Vector4 Border), Sprite?> sliced in m_slicedSprites)
        {
            if (ReferenceEquals(sliced.Value, asset))
            {
                return sliced.Key.Name;
            }
        }

        foreach (object? made in m_assets.Values)
        {
            if (ReferenceEquals(made, asset))
            {
                return asset switch
                {
                    Texture texture => texture.Name,
                    Sprite sprite => sprite.Name,
                    _ => null,
                };
            }
        }

        return null;
    }

    public override string ToString() => $"{Name} ({Source})";

    internal static AssetArchive Open(byte[] zip, string source)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"not a zip archive ({ex.Message})", ex);
        }

        try
        {
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                // Only entries the manifest names are ever read, and only by exact name; others are ignored.
                entries.TryAdd(entry.FullName, entry);
            }

            if (!entries.TryGetValue(ArchiveManifest.EntryName, out ZipArchiveEntry? manifestEntry))
            {
                throw new InvalidDataException($"has no \"{ArchiveManifest.EntryName}\"");
            }

            ArchiveManifest manifest = ArchiveManifest.Parse(ReadAll(manifestEntry, source), source);
            foreach (ArchiveAssetEntry asset in manifest.Assets)
            {
                if (!entries.ContainsKey(asset.Path))
                {
                    throw new InvalidDataException($"manifest names entry '{asset.Path}', which is not in the archive");
                }
            }

            return new AssetArchive(source, zip, archive, manifest, entries);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    internal static AssetArchive? LoadOpened(AssetArchive archive) => Register(archive) ? archive : null;

    private static bool Register(AssetArchive archive)
    {
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(archive.Name, out AssetArchive? other))
            {
                EngineLog.Error($"Archive '{archive.Source}' could not be loaded: an archive named '{archive.Name}' is already loaded from '{other.Source}'.");
                archive.m_archive.Dispose();
                return false;
            }

            s_loaded[archive.Name] = archive;
            return true;
        }
    }

    private static byte[] ReadAll(ZipArchiveEntry entry, string source)
    {
        try
        {
            using Stream stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            throw new InvalidDataException($"entry '{entry.FullName}' of '{source}' is damaged ({ex.Message})", ex);
        }
    }

    private static void DisposeAsset(object? asset)
    {
        switch (asset)
        {
            case Texture texture:
                texture.Dispose();
                break;
            case Sprite sprite:
                sprite.Texture.Dispose();
                break;
            case AudioClip clip:
                clip.Dispose();
                break;
        }
    }

    /// <summary>The bytes of one entry, or null after a log line; safe from a worker thread.</summary>
    private byte[]? ReadEntry(string path)
    {
        lock (m_zipLock)
        {
            if (IsUnloaded || !m_entries.TryGetValue(path, out ZipArchiveEntry? entry))
            {
                return null;
            }

            try
            {
                return ReadAll(entry, Source);
            }
            catch (InvalidDataException ex)
            {
                EngineLog.Error($"Archive '{Name}': {ex.Message}");
                return null;
            }
        }
    }

    private object? LoadEntry(ArchiveAssetEntry entry, Type type, byte[]? bytes)
    {
        if (type == typeof(TextAsset) && entry.Kind is not (AssetKind.Text or AssetKind.Json or AssetKind.Bytes))
        {
            bytes ??= ReadEntry(entry.Path);
            return bytes is null ? null : new TextAsset(entry.Name, bytes);
        }

        bool picture = entry.Kind is AssetKind.Texture or AssetKind.Sprite;
        if (picture && (type == typeof(Texture) || type == typeof(Sprite)))
        {
            return type == typeof(Texture) ? TextureOf(entry, bytes) : SpriteOf(entry, bytes);
        }

        object? asset = entry.Kind switch
        {
            AssetKind.Texture => TextureOf(entry, bytes),
            AssetKind.Sprite => SpriteOf(entry, bytes),
            _ => Decoded(entry, bytes),
        };
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    private object? Decoded(ArchiveAssetEntry entry, byte[]? bytes)
    {
        if (!m_assets.TryGetValue(entry.Path, out object? asset))
        {
            // Marked before decoding, so a template that names itself does not load for ever.
            m_assets[entry.Path] = null;
            if (entry.Kind == AssetKind.Template && PreparedTemplates.Take(m_zip, entry.Path) is { } prepared)
            {
                asset = AssetDecoder.Bind(prepared, this);
            }
            else
            {
                bytes ??= ReadEntry(entry.Path);
                asset = bytes is null ? null : AssetDecoder.Decode(entry.Name, entry.Kind, bytes, this);
            }

            m_assets[entry.Path] = asset;
        }

        return asset;
    }

    private Texture? TextureOf(ArchiveAssetEntry entry, byte[]? bytes)
    {
        string key = entry.Path + "#texture";
        if (!m_assets.TryGetValue(key, out object? texture))
        {
            bytes ??= ReadEntry(entry.Path);
            texture = bytes is null ? null : Texture.FromPng(entry.Name, bytes);
            m_assets[key] = texture;
        }

        return texture as Texture;
    }

    private Sprite? SpriteOf(ArchiveAssetEntry entry, byte[]? bytes)
    {
        string key = entry.Path + "#sprite";
        if (!m_assets.TryGetValue(key, out object? sprite))
        {
            Texture? texture = TextureOf(entry, bytes);
            sprite = texture is null ? null : new Sprite(texture, new RectF(0f, 0f, texture.Width, texture.Height), default, entry.Name);
            m_assets[key] = sprite;
        }

        return sprite as Sprite;
    }
}
