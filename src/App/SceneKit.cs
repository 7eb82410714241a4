using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.UI;

namespace App;

/// <summary>Builders the program's scenes share: a scaled canvas on paper, and boxes, panels and labels placed by their top left in canvas units.</summary>
public static class SceneKit
{
    /// <summary>A root canvas of 1080 x 1920 units scaled to the window, with the paper behind everything.</summary>
    public static RectTransform PaperCanvas(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject(name, world) { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        RectTransform canvas = RectTransform.Of(root);
        Image background = Panel(canvas, "Background", 0, 0, 1080, 1920, Palette.Paper);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        return canvas;
    }

    public static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h) => RectTransform.CreateChild(parent, name, x, y, w, h);

    public static Image Panel(RectTransform parent, string name, float x, float y, float w, float h, Color color)
    {
        Image image = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform parent, string name, string value, float x, float y, float w, float h, float size, TextAnchor alignment)
    {
        Text text = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Palette.Ink;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
