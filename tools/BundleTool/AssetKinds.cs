using Engine.Assets;

namespace BundleTool;

/// <summary>The kind of an asset by its file name's ending, and the asset's name (the path without that ending).</summary>
public static class AssetKinds
{
    // Longer endings first, so "x.scene.json" is a scene, not a template.
    private static readonly (string Ending, AssetKind Kind)[] s_endings =
    [
        (".scene.json", AssetKind.Scene),
        (".config.json", AssetKind.Config),
        (".data.json", AssetKind.Json),
        (".texture.png", AssetKind.Texture),
        (".json", AssetKind.Template),
        (".png", AssetKind.Sprite),
        (".txt", AssetKind.Text),
        (".bytes", AssetKind.Bytes),
        (".wav", AssetKind.Audio),
        (".ogg", AssetKind.Audio),
    ];

    /// <summary>The endings with their kinds, for the help text.</summary>
    public static IEnumerable<(string Ending, AssetKind Kind)> Endings => s_endings;

    /// <summary>The kind and name of the asset stored at <paramref name="path"/>; false for an ending of no kind.</summary>
    public static bool TryClassify(string path, out AssetKind kind, out string name)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach ((string ending, AssetKind k) in s_endings)
        {
            if (path.EndsWith(ending, StringComparison.OrdinalIgnoreCase) && path.Length > ending.Length && path[^(ending.Length + 1)] != '/')
            {
                kind = k;
                name = path[..^ending.Length];
                return true;
            }
        }

        kind = default;
        name = string.Empty;
        return false;
    }
}
