/*
 * Builds one canvas that exercises the interface widgets, laid out by hand in canvas units
 * measured from the top left. Build creates the canvas and calls one helper per widget group,
 * passing the corner where that group starts, so moving a group means checking its neighbours'
 * sizes. Each helper wires its own listeners and endless tweens, and what those need lives in
 * captured locals. The helpers share only the cached sliced sprite, which the button, the toggles
 * and the field use. Language names come from I18NMgr, which Build reads without initialising.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Tweening;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Localisation;
using static App.SceneKit;

namespace App.Gallery;

/// <summary>
/// Every interface widget at work on one screen, for a person to try in the window and for the
/// window test to photograph: texts in Japanese and with accents, a button, toggles in a group, an
/// integer field, a scroll view, sliced and filled images, a circular wipe, an alpha group, layout
/// groups, a grid of cells that mark where a held pointer enters, and a line in each language.
/// </summary>
public static class GalleryScene
{
    public const string JapaneseLine = "日本語のテキストも表示できます";

    public const string AccentedLine = "Ñandú, café, Ärger, coração, français";

    /// <summary>Where the Japanese line sits on the 1080 x 1920 canvas: top and height in canvas units from the top.</summary>
    public const float JapaneseTop = 170f;

    public const float LineHeight = 80f;

    /// <summary>Where the lines in each language start, and their height, in canvas units.</summary>
    public const float LanguagesTop = 1510f;

    /// <summary>
    /// Seven languages at 52 units take 364, so the block starting at 1510 ends at 1874, inside the
    /// 1920 canvas. An eighth line would end at 1926 and run off the bottom.
    /// </summary>
    public const float LanguageLineHeight = 52f;

    public static RectTransform Build(World world)
    {
        RectTransform canvas = SceneKit.PaperCanvas(world, "Gallery");

        Label(canvas, "Title", "Gallery", 60, 40, 960, 100, 72, TextAnchor.MiddleCenter);
        Label(canvas, "Japanese", JapaneseLine, 60, JapaneseTop, 960, LineHeight, 56, TextAnchor.MiddleLeft);
        // The second line follows from the first: 170 + 80 + 10 puts it at 260, and it ends at
        // 340, above the button row at 380.
        Label(canvas, "Accents", AccentedLine, 60, JapaneseTop + LineHeight + 10, 960, LineHeight, 44, TextAnchor.MiddleLeft);

        AddButton(canvas, 60, 380);
        AddToggles(canvas, 60, 540);
        AddField(canvas, 60, 700);
        AddBars(canvas, 60, 860);
        AddScroll(canvas, 60, 1040);
        // The lower half has two columns. The scroll view and the languages end at x 520 and 540,
        // so this column starts at 580.
        AddCells(canvas, 580, 1040);
        AddWipe(canvas, 580, 1500);
        AddLanguages(canvas, 60, LanguagesTop);
        return canvas;
    }

    /// <summary>One line in each language of the string tables, its name and its word for "start".</summary>
    private static void AddLanguages(RectTransform canvas, float x, float y)
    {
        foreach (AllLanguage lan in (ReadOnlySpan<AllLanguage>)[AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese, AllLanguage.French, AllLanguage.German, AllLanguage.Japanese])
        {
            // The key for the name is built from the enum member, such as "lan_English", so
            // renaming a member also changes the key looked up here.
            string line = I18NMgr.S.GetFormatLanguageStr(lan, "lan_" + lan) + ": " + I18NMgr.S.GetFormatLanguageStr(lan, "start");
            Label(canvas, "Language" + lan, line, x, y, 480, LanguageLineHeight, 32, TextAnchor.MiddleLeft);
            // The parameter doubles as the running top edge of the next line.
            y += LanguageLineHeight;
        }
    }

    private static void AddButton(RectTransform canvas, float x, float y)
    {
        Image face = Panel(canvas, "Button", x, y, 420, 120, Color.White);
        face.Sprite = RoundedSprite();
        face.Type = ImageType.Sliced;
        face.Color = new Color(90, 140, 230);
        Button button = face.SceneObject.AddComponent<Button>();
        Text label = Label(face.RectTransform, "Label", "Press me", 0, 0, 420, 120, 48, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        Text count = Label(canvas, "Count", "0 clicks", x + 460, y, 480, 120, 44, TextAnchor.MiddleLeft);
        // The listener captures this local, so the count lasts as long as the listener and starts
        // from zero with each build.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            count.Value = clicks == 1 ? "1 click" : $"{clicks} clicks";
            // Shrinking at once and then easing back gives every click a visible start. OutBack
            // overshoots full size slightly before settling at 1.
            face.RectTransform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            face.RectTransform.ScaleTo(1f, 0.33f).SetEase(Ease.OutBack);
        });
    }

    private static void AddToggles(RectTransform canvas, float x, float y)
    {
        RectTransform row = Box(canvas, "Modes", x, y, 960, 120);
        HorizontalLayoutGroup layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30;
        // Left alignment keeps the two toggles clear of Sound: 220 + 30 + 220 ends at x + 470, and
        // Sound starts at x + 500 although this row's box runs beneath it.
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        ToggleGroup group = row.SceneObject.AddComponent<ToggleGroup>();
        Text state = Label(canvas, "ModeState", "", x + 740, y, 260, 120, 40, TextAnchor.MiddleLeft);
        foreach (string mode in new[] { "Cross", "Square" })
        {
            Toggle toggle = MakeToggle(row, mode);
            toggle.Group = group;
            // Only the toggle that turns on writes its name. The one the group turns off is
            // ignored, so the text is right whichever of the two reports first.
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    state.Value = mode;
                }
            });
        }

        // Sound stands outside the group, so switching modes leaves it alone.
        Toggle sound = MakeToggle(Box(canvas, "SoundRow", x + 500, y + 10, 220, 100), "Sound");
        sound.IsOn = true;
    }

    private static Toggle MakeToggle(RectTransform parent, string name)
    {
        Image box = Panel(parent, name, 0, 0, 220, 100, Color.White);
        box.Sprite = RoundedSprite();
        box.Type = ImageType.Sliced;
        Toggle toggle = box.SceneObject.AddComponent<Toggle>();
        Image check = Panel(box.RectTransform, "Check", 10, 10, 80, 80, new Color(60, 170, 90));
        // The tick must not take the pointer, so that a press on it lands on the box that carries
        // the toggle.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        Label(box.RectTransform, "Label", name, 100, 0, 116, 100, 30, TextAnchor.MiddleLeft);
        return toggle;
    }

    private static void AddField(RectTransform canvas, float x, float y)
    {
        Image frame = Panel(canvas, "Field", x, y, 420, 110, Color.White);
        frame.Sprite = RoundedSprite();
        frame.Type = ImageType.Sliced;
        InputField field = frame.SceneObject.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 6;
        field.TextComponent = Label(frame.RectTransform, "Text", "", 20, 10, 380, 90, 48, TextAnchor.MiddleLeft);
        // The hint has the same rectangle as the typed text, so both start at the same spot.
        Text hint = Label(frame.RectTransform, "Placeholder", "Level…", 20, 10, 380, 90, 48, TextAnchor.MiddleLeft);
        hint.Color = new Color(150, 150, 150);
        field.Placeholder = hint;
        Text echo = Label(canvas, "Echo", "Type a number", x + 460, y, 500, 110, 40, TextAnchor.MiddleLeft);
        // The text is echoed as typed without being parsed: "12" shows "Level 12", and an empty
        // field brings the prompt back.
        field.OnEndEdit.AddListener(value => echo.Value = value.Length == 0 ? "Type a number" : $"Level {value}");
    }

    private static void AddBars(RectTransform canvas, float x, float y)
    {
        Panel(canvas, "BarBack", x, y, 960, 50, new Color(210, 205, 195));
        // Added after the background of the same size, so the fill is drawn over it.
        Image fill = Panel(canvas, "BarFill", x, y, 960, 50, new Color(90, 190, 120));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Yoyo with -1 loops runs for ever, 3 seconds to full and 3 back to empty.
        fill.FillTo(1f, 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        RectTransform numbers = Box(canvas, "Numbers", x, y + 70, 960, 80);
        HorizontalLayoutGroup row = numbers.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        // The row breathes through an alpha group, which multiplies into every number.
        AlphaGroup fade = numbers.SceneObject.AddComponent<AlphaGroup>();
        fade.FadeTo(0.35f, 1.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        foreach (int n in new[] { 3, 1, 12, 2, 5 })
        {
            Label(numbers, n.ToString(System.Globalization.CultureInfo.InvariantCulture), n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 60, 80, 48, TextAnchor.MiddleCenter);
        }
    }

    private static void AddScroll(RectTransform canvas, float x, float y)
    {
        Image view = Panel(canvas, "Scroll", x, y, 460, 420, Color.White);
        ScrollView scroll = view.SceneObject.AddComponent<ScrollView>();
        // The 19 items need 19 × 80 + 18 × 10 + 20 of padding = 1720 of these 1800 units. A
        // twentieth would need 1810, so raise the height along with the count.
        RectTransform content = Box(view.RectTransform, "Content", 0, 0, 460, 20 * 90);
        VerticalLayoutGroup column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(20, 20, 10, 10);
        column.Spacing = 10;
        for (int i = 1; i <= 19; i++)
        {
            Image item = Panel(content, $"Item{i}", 0, 0, 420, 80, i % 2 == 0 ? new Color(230, 236, 250) : new Color(250, 240, 225));
            Label(item.RectTransform, "Label", $"Niveau {i} · レベル {i}", 16, 0, 400, 80, 36, TextAnchor.MiddleLeft);
        }

        scroll.Content = content;
    }

    private static void AddCells(RectTransform canvas, float x, float y)
    {
        RectTransform board = Box(canvas, "Cells", x, y, 440, 440);
        GridLayoutGroup grid = board.SceneObject.AddComponent<GridLayoutGroup>();
        // Five cells and four gaps fill the board exactly: 5 × 84 + 4 × 5 = 440, in both
        // directions for 25 cells.
        grid.CellSize = new Vector2(84, 84);
        grid.Spacing = new Vector2(5, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        for (int i = 0; i < 25; i++)
        {
            Image cell = Panel(board, $"Cell{i}", 0, 0, 84, 84, Color.White);
            // GalleryCell recolours the Image on its own object and does nothing without one, so
            // it goes on the panel itself.
            cell.SceneObject.AddComponent<GalleryCell>();
        }
    }

    private static void AddWipe(RectTransform canvas, float x, float y)
    {
        var material = new Material(Material.CircleWipe);
        RawImage wipe = Box(canvas, "Wipe", x, y, 440, 300).SceneObject.AddComponent<RawImage>();
        wipe.Color = new Color(50, 60, 90);
        wipe.Material = material;
        wipe.RaycastTarget = false;
        material.SetFloat(Material.RadiusName, 0f);
        // The tween drives the material, not the image, so the image must hold this same instance
        // for the circle to move.
        material.FloatTo(Material.RadiusName, 0.6f, 2f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Kept between builds and made afresh once its texture has been disposed.
    /// </summary>
    private static Sprite? s_rounded;

    /// <summary>A 24-pixel square with a darker 6-pixel frame: sliced, the frame keeps its width.</summary>
    private static Sprite RoundedSprite()
    {
        if (s_rounded is not null && !s_rounded.Texture.IsDisposed)
        {
            return s_rounded;
        }

        const int Size = 24;
        const int Border = 6;
        byte[] rgba = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                bool frame = px < Border || py < Border || px >= Size - Border || py >= Size - Border;
                // Clears a 2 × 2 block at each corner, which makes the square look rounded.
                bool corner = (px < 2 || px >= Size - 2) && (py < 2 || py >= Size - 2);
                byte shade = frame ? (byte)170 : (byte)255;
                // Rows of four-byte pixels: px 2, py 1 gives (24 + 2) × 4 = 104.
                int i = ((py * Size) + px) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = shade;
                rgba[i + 3] = corner ? (byte)0 : (byte)255;
            }
        }

        // The slice borders must equal the painted frame's width, or stretching would distort the
        // frame.
        s_rounded = Sprite.FromTexture(Texture.FromPixels("rounded", Size, Size, rgba), new Vector4(Border, Border, Border, Border));
        return s_rounded;
    }
}
