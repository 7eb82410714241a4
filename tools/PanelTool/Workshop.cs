using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;
using Engine.UI;

namespace PanelTool;

/// <summary>
/// A headless world over the sprites and fonts of an assets folder, in which the builders' panels
/// are built and captured as templates.
/// </summary>
public sealed class Workshop : IDisposable
{
    private readonly string m_temp;
    private readonly HeadlessHost m_host;

    public Workshop(string assets)
    {
        m_temp = Path.Combine(Path.GetTempPath(), "paneltool-" + Guid.NewGuid().ToString("N"));
        string ui = Path.Combine(m_temp, "assets", "Resources", "UI");
        Directory.CreateDirectory(ui);
        foreach (string folder in new[] { Path.Combine(assets, "bundles", "ui", "engine", "UI"), Path.Combine(assets, "bundles", "ui", "level", "UI") })
        {
            foreach (string png in Directory.EnumerateFiles(folder, "*.png"))
            {
                File.Copy(png, Path.Combine(ui, Path.GetFileName(png)), overwrite: true);
            }
        }

        CopyTree(Path.Combine(assets, "fonts"), Path.Combine(m_temp, "assets", "fonts"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_temp, Path.Combine(m_temp, "assets")));
    }

    public World World => m_host.World;

    /// <summary>The template of <paramref name="builder"/>'s panel, as the tool writes it.</summary>
    public string Write(IPanelBuilder builder)
    {
        // A reference-sized canvas, so the panel's own rectangle is captured stretched.
        var canvas = new SceneObject("Canvas", World) { Layer = Layers.UI };
        canvas.SetActive(false);
        RectTransform rect = RectTransform.Of(canvas);
        rect.SizeDelta = new Vector2(1080, 1920);
        try
        {
            SceneObject root = builder.Build(rect);
            return TemplateFormat.Write(DefaultPruner.Prune(Template.Capture(root).ToJson(World), World));
        }
        finally
        {
            canvas.Destroy();
        }
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_temp, recursive: true);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
