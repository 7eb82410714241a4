using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Storage;
using Engine.Typography;

namespace Engine.Templates;

/// <summary>
/// The assets templates name, loaded once per world from the built-in resources and shared by
/// every user: textures (PNG), sprites of them, and fonts.
/// </summary>
public sealed class AssetCache : IWorldService
{
    private readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Vector4), Sprite?> m_sprites = [];
    private readonly Dictionary<string, Font?> m_fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> m_names = new(ReferenceEqualityComparer.Instance);
    private World? m_world;

    public static AssetCache For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<AssetCache>();
    }

    public void Attach(World world) => m_world = world;

    /// <summary>The texture of a built-in PNG resource, or null (logged by the loader) when there is none.</summary>
    public Texture? Texture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_textures.TryGetValue(name, out Texture? texture))
        {
            string? path = Resources.ResolvePath(name);
            texture = path is null ? null : Engine.Drawing.Texture.FromFile(path);
            m_textures[name] = texture;
            Remember(texture, name);
        }

        return texture;
    }

    /// <summary>A sprite of a whole built-in texture with the given borders, or null.</summary>
    public Sprite? Sprite(string name, Vector4 border = default)
    {
        if (!m_sprites.TryGetValue((name, border), out Sprite? sprite))
        {
            Texture? texture = Texture(name);
            sprite = texture is null ? null : Engine.Drawing.Sprite.FromTexture(texture, border);
            m_sprites[(name, border)] = sprite;
            Remember(sprite, name);
        }

        return sprite;
    }

    /// <summary>A font among the built-in resources; "default" is the shipped font.</summary>
    public Font? Font(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == "default")
        {
            return Fonts.For(World).Default;
        }

        if (!m_fonts.TryGetValue(name, out Font? font))
        {
            string? path = Resources.ResolvePath(name);
            font = path is null ? null : new Font(name, path);
            m_fonts[name] = font;
            Remember(font, name);
        }

        return font;
    }

    /// <summary>The resource name an asset was loaded under ("default" for the shipped font), or null.</summary>
    public string? NameOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Font font && font == Fonts.For(World).Default)
        {
            return "default";
        }

        return m_names.GetValueOrDefault(asset);
    }

    /// <summary>Forgets a texture or sprite loaded here (disposing the texture), so the next ask reads it again; false when it is not from here.</summary>
    internal bool Forget(object asset)
    {
        Texture? texture = asset switch
        {
            Texture t => t,
            Sprite s when m_sprites.ContainsValue(s) => s.Texture,
            _ => null,
        };
        if (texture is null || !m_textures.ContainsValue(texture))
        {
            return false;
        }

        foreach (KeyValuePair<string, Texture?> pair in m_textures.Where(p => p.Value == texture).ToList())
        {
            m_textures.Remove(pair.Key);
        }

        foreach (KeyValuePair<(string, Vector4), Sprite?> pair in m_sprites.Where(p => p.Value?.Texture == texture).ToList())
        {
            m_sprites.Remove(pair.Key);
            m_names.Remove(pair.Value!);
        }

        m_names.Remove(texture);
        texture.Dispose();
        return true;
    }

    private void Remember(object? asset, string name)
    {
        if (asset is not null)
        {
            m_names[asset] = name;
        }
    }

    private World World => m_world ?? World.Current;

    private BuiltinResources Resources => World.Resources;
}
