using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Storage;

namespace Engine.Typography;

/// <summary>The fonts of a world: the game's font shipped in the packaged assets, used by every text without a font of its own.</summary>
public sealed class Fonts : IWorldService
{
    /// <summary>The shipped font, relative to the packaged assets.</summary>
    public const string DefaultFontPath = "fonts/NotoSansCJKjp-Subset.otf";

    private World? m_world;
    private Font? m_default;

    public Font Default
    {
        get
        {
            if (m_default is null)
            {
                string root = m_world?.Folders.PackagedAssets ?? AppFolders.DefaultAssets();
                m_default = new Font("NotoSansCJKjp-Subset", Path.Combine(root, DefaultFontPath));
            }

            return m_default;
        }
    }

    public static Fonts For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<Fonts>();
    }

    public void Attach(World world) => m_world = world;
}
