using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Requests;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Typed assets from the built-in resources (files under the packaged "Resources" folder, by
/// name without extension), loaded now or as a request, and kept once loaded. Textures,
/// sprites and fonts are shared with <see cref="AssetCache"/>, templates with
/// <see cref="TemplateLibrary"/>. A file's kind comes from the type asked for, else from its
/// extension and, for JSON, its content (see docs/assets.md). Main thread only.
/// </summary>
public sealed class BuiltinAssets : IWorldService, IAssetResolver
{
    private readonly Dictionary<(string, AssetKind), object?> m_assets = [];
    private readonly Dictionary<string, AssetKind> m_guessed = new(StringComparer.Ordinal);
    private World? m_world;

    public static BuiltinAssets For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<BuiltinAssets>();
    }

    public void Attach(World world) => m_world = world;

    /// <summary>True when a built-in resource of that name exists.</summary>
    public bool Exists(string name) => Resources.Exists(name);

    /// <summary>The resource in the kind its file suggests, or null when there is none or it does not load.</summary>
    public object? Load(string name) => Load(name, typeof(object));

    /// <summary>The resource as <typeparamref name="T"/>, or null (also when it is of another type).</summary>
    public T? Load<T>(string name)
        where T : class => Load(name, typeof(T)) as T;

    /// <summary>
    /// The resource as <paramref name="type"/>: a template, texture, sprite, text, clip or
    /// registered configuration type reads the file as that kind; <c>object</c> lets the file
    /// decide. Null when there is no such resource, it does not load (logged), or it is not a <paramref name="type"/>.
    /// </summary>
    public object? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        string? path = Resources.ResolvePath(name);
        return path is null ? null : Make(name, path, type, null);
    }

    /// <summary>
    /// Reads the resource on a worker thread and makes the asset on the main thread; the request
    /// completes with <see cref="AssetLoadRequest.Asset"/> as <see cref="Load(string, Type)"/> gives it.
    /// </summary>
    public AssetLoadRequest LoadAsync(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type wanted = type ?? typeof(object);
        string? path = Resources.ResolvePath(name);
        return AssetLoadRequest.Start(World, name, () => path is null ? null : File.ReadAllBytes(path), bytes => path is null ? null : Make(name, path, wanted, bytes));
    }

    /// <summary>
    /// Unloads one asset that was loaded by name (built-in or from an archive): it is forgotten,
    /// and a texture or clip is disposed, so the next load reads it again. False when it is not known.
    /// </summary>
    public bool UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (AssetCache.For(World).Forget(asset))
        {
            return true;
        }

        foreach (KeyValuePair<(string, AssetKind), object?> pair in m_assets)
        {
            if (ReferenceEquals(pair.Value, asset))
            {
                m_assets.Remove(pair.Key);
                (asset as IDisposable)?.Dispose();
                return true;
            }
        }

        return AssetArchive.AllLoaded.Any(a => a.UnloadAsset(asset));
    }

    object? IAssetResolver.Find(string name, Type type) =>
        type == typeof(Font) ? AssetCache.For(World).Font(name) : Load(name, type);

    Sprite? IAssetResolver.FindSprite(string name, Vector4 border) => AssetCache.For(World).Sprite(name, border);

    private World World => m_world ?? World.Current;

    private BuiltinResources Resources => World.Resources;

    private object? Make(string name, string path, Type type, byte[]? bytes)
    {
        AssetKind? asked = AssetDecoder.KindFor(type);
        switch (asked)
        {
            case AssetKind.Texture:
                return AssetCache.For(World).Texture(name);
            case AssetKind.Sprite:
                return AssetCache.For(World).Sprite(name);
            case AssetKind.Template:
                return TemplateLibrary.For(World).Load(name);
        }

        // A file's guessed kind is kept, so a later load of the same name needs no read.
        AssetKind kind;
        if (asked is { } a)
        {
            kind = a;
        }
        else if (!m_guessed.TryGetValue(name, out kind))
        {
            bytes ??= Read(name, path);
            if (bytes is null)
            {
                return null;
            }

            kind = AssetDecoder.Guess(path, bytes);
            m_guessed[name] = kind;
        }

        object? asset = kind switch
        {
            AssetKind.Texture => AssetCache.For(World).Texture(name),
            AssetKind.Template => TemplateLibrary.For(World).Load(name),
            _ => Decoded(name, path, kind, bytes),
        };

        if (asset is null || type.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (asked == AssetKind.Config)
        {
            // A configuration that names another type would otherwise be refused without a word.
            EngineLog.Error($"Configuration '{name}': its \"{ConfigTypes.TypeMember}\" names a {asset.GetType().Name}, not a {type.Name}.");
        }

        return null;
    }

    private static byte[]? Read(string name, string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{name}' could not be read from '{path}': {ex.Message}");
            return null;
        }
    }

    private object? Decoded(string name, string path, AssetKind kind, byte[]? bytes)
    {
        // Text, JSON and raw bytes are one text asset.
        AssetKind key = kind is AssetKind.Json or AssetKind.Bytes ? AssetKind.Text : kind;
        if (!m_assets.TryGetValue((name, key), out object? asset))
        {
            bytes ??= Read(name, path);

            // A configuration parsed ahead from these very bytes (ReadAhead) is taken as it stands.
            asset = bytes is null ? null
                : (kind == AssetKind.Config ? ReadAhead.Take<object>(path, bytes) : null) ?? AssetDecoder.Decode(name, kind, bytes, this);
            m_assets[(name, key)] = asset;
        }

        return asset;
    }
}
