using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace SdkAdapter.Platform;

/// <summary>The house advert's look: its colours, the heart puzzle it shows, and placing by anchor fractions.</summary>
internal static class StandInArt
{
    public static readonly Color Backdrop = new(16, 22, 38, 255);
    public static readonly Color Card = Palette.Paper;
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Accent = Palette.Filled;
    public static readonly Color Heart = Color.FromHex("#D9480F");
    public static readonly Color Cell = Color.FromHex("#E4DED2");
    public static readonly Color Strip = Color.FromHex("#1F3F7A");

    /// <summary>The house advert's picture: a 10 x 10 heart, one row a string, top row first.</summary>
    public static readonly string[] Picture =
    [
        "..........",
        ".##....##.",
        "####..####",
        "##########",
        "##########",
        ".########.",
        "..######..",
        "...####...",
        "....##....",
        "..........",
    ];

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, parent.World) { Layer = Layers.UI };
        child.SetParent(parent);
        RectTransform.Of(child);
        return child;
    }

    /// <summary>Places <paramref name="obj"/> over a fraction of its parent (0 to 1, from the bottom left).</summary>
    public static RectTransform Place(SceneObject obj, float minX, float minY, float maxX, float maxY)
    {
        RectTransform rect = RectTransform.Of(obj);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    public static Image Fill(SceneObject parent, string name, Color color, float minX, float minY, float maxX, float maxY)
    {
        SceneObject obj = Child(parent, name);
        Place(obj, minX, minY, maxX, maxY);
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The text of a string-table key in the game's language, its placeholders filled from <paramref name="args"/>.</summary>
    public static string Say(string key, params object?[] args) => I18NMgr.S.GetCurrentLanguageStr(key, args);

    public static Text Label(SceneObject parent, string name, Color color, TextAnchor alignment, float minX, float minY, float maxX, float maxY)
    {
        SceneObject obj = Child(parent, name);
        Place(obj, minX, minY, maxX, maxY);
        Text text = obj.AddComponent<Text>();
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Translations run longer than the English: a long one is drawn smaller rather than cut.
        text.BestFit = true;
        return text;
    }

    /// <summary>The heart puzzle drawn as cells over the whole of <paramref name="parent"/>.</summary>
    public static void DrawPicture(SceneObject parent)
    {
        int n = Picture.Length;
        const float Gap = 0.008f;
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                bool filled = Picture[row][col] == '#';
                float x0 = col / (float)n;
                float y0 = (n - 1 - row) / (float)n;
                Fill(parent, $"Cell{row}_{col}", filled ? Heart : Cell, x0 + Gap, y0 + Gap, x0 + (1f / n) - Gap, y0 + (1f / n) - Gap);
            }
        }
    }

    /// <summary>A root canvas over the whole window at one unit a pixel, drawn at <paramref name="order"/>, kept across scene loads.</summary>
    public static SceneObject RootCanvas(World world, string name, int order)
    {
        var root = new SceneObject(name, world) { Layer = Layers.UI };
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        root.MarkSurvivesSceneLoad();
        return root;
    }
}
