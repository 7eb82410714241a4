using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace PanelTool;

/// <summary>The pieces the panel builders put together: placed rectangles, pictures, texts and buttons in the game's palette.</summary>
public static class PanelKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Vector2 Top = new(0.5f, 1f);

    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static readonly Vector2 Left = new(0f, 0.5f);

    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The rounded card every panel's boxes are cut from.</summary>
    public static Sprite? CardSprite(World world) => AssetCache.For(world).Sprite("UI/card_round", new Vector4(24, 24, 24, 24));

    /// <summary>The rounded pill of the buttons.</summary>
    public static Sprite? PillSprite(World world) => AssetCache.For(world).Sprite("UI/pill_round", new Vector4(30, 30, 30, 30));

    /// <summary>A panel's root under the reference-sized <paramref name="canvas"/>: stretched over it, with its own canvas.</summary>
    public static RectTransform Root(RectTransform canvas, string name)
    {
        RectTransform rect = Fill(canvas, name);
        rect.SceneObject.AddComponent<Canvas>();
        return rect;
    }

    /// <summary>A child rectangle of <paramref name="size"/>, anchored (and pivoted) at the middle of its parent, at <paramref name="at"/>.</summary>
    public static RectTransform Node(RectTransform parent, string name, Vector2 at, Vector2 size) => Node(parent, name, Centre, at, size);

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> of its parent, at <paramref name="at"/> from it.</summary>
    public static RectTransform Node(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, parent.SceneObject.World) { Layer = Layers.UI };
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>A child rectangle that fills its parent but for the margins.</summary>
    public static RectTransform Fill(RectTransform parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        RectTransform rect = Node(parent, name, Vector2.Zero, Vector2.Zero);
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    /// <summary>An image on <paramref name="rect"/>: sliced when it has a sprite, and taking the pointer only when asked.</summary>
    public static Image Picture(RectTransform rect, Color color, Sprite? sprite = null, bool raycast = false, ImageType type = ImageType.Sliced)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is null ? ImageType.Simple : type;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text that shrinks (to three fifths of its size at most) when a translation is too long for its box.</summary>
    public static Text Words(RectTransform rect, float size, Color color, string value = "", bool wrap = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        text.BestFit = true;
        text.MinFontSize = MathF.Round(size * 0.6f);
        if (wrap)
        {
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        }

        return text;
    }

    /// <summary>A text translated from the string tables by <paramref name="key"/>.</summary>
    public static Text Translated(RectTransform rect, string key, float size, Color color, bool wrap = false)
    {
        Text text = Words(rect, size, color, wrap: wrap);
        rect.SceneObject.AddComponent<AutoTranslateText>().key = key;
        return text;
    }

    /// <summary>
    /// A pill button, blue for the main choice and soft for the others, with its translated label;
    /// <paramref name="inset"/> keeps a label that may wrap over two lines clear of the top and bottom.
    /// </summary>
    public static Button Button(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, bool primary, string? key = null, float textSize = 0f, float inset = 0f)
    {
        RectTransform rect = Node(parent, name, anchor, at, size);
        Picture(rect, primary ? Palette.Filled : Palette.Soft, PillSprite(parent.SceneObject.World), raycast: true);
        Button button = rect.SceneObject.AddComponent<Button>();
        if (key is not null)
        {
            // Inset from the button's ends, so a long label keeps clear of the rounded edges.
            Translated(Fill(rect, "Label", left: 18f, bottom: inset, right: 18f, top: inset), key, textSize, primary ? Palette.Card : Palette.Filled);
        }

        return button;
    }

    /// <summary>
    /// Sets a serialized field that its component keeps to itself, through the accessors the
    /// build step registered for templates: the tool stops unless templates can fill a field of
    /// that name on that component and <typeparamref name="T"/> fits its type.
    /// </summary>
    public static void Set<T>(Component component, string field, T value)
    {
        ComponentInfo info = ComponentRegistry.Shared.For(component.GetType())
            ?? throw new InvalidOperationException($"{component.GetType()} is not a registered component type");
        SerializedField target = info.FindField(field)
            ?? throw new InvalidOperationException($"{info.Name} has no serialized field '{field}'");
        if (!target.FieldType.IsAssignableFrom(typeof(T)))
        {
            throw new InvalidOperationException($"{info.Name}.{field} holds {target.FieldType}, not {typeof(T)}");
        }

        target.SetValue(component, value);
    }
}
