using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using MainGame.Panels;
using VarnokFramework.Localisation;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The settings dialog: a card with the sound, music and full-screen switches, the languages by their own names, the version and a close button.</summary>
public sealed class SettingsPanelBuilder : IPanelBuilder
{
    /// <summary>The width of a row's label; its switch stands to the right.</summary>
    public const float LabelWidth = 460f;

    public string Name => "SettingsPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        Sprite? cardSprite = CardSprite(world);
        RectTransform root = Root(canvas, Name);
        SettingsPanel panel = root.SceneObject.AddComponent<SettingsPanel>();

        // The card takes the pointer, so a tap beside a switch does nothing below the dialog.
        RectTransform card = Node(root, "Card", Vector2.Zero, new Vector2(900, 1500));
        Picture(card, Palette.Card, cardSprite, raycast: true);
        Translated(Node(card, "Title", Top, new Vector2(0, -100), new Vector2(800, 110)), "settings", 72, Palette.Ink);

        Toggle sound = Row(card, "Sound", -240, "sound_effects");
        Toggle music = Row(card, "Music", -380, "music");
        Toggle fullScreen = Row(card, "FullScreen", -520, "fullscreen");

        Translated(Node(card, "Language", Top, new Vector2(0, -650), new Vector2(800, 80)), "language", 48, Palette.Ink);
        var languages = new Toggle[SettingsPanel.Languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            // Two columns; the last one alone in the middle.
            int rowIndex = i / 2;
            float x = i == languages.Length - 1 && languages.Length % 2 == 1 ? 0f : (i % 2 == 0 ? -195f : 195f);
            AllLanguage lan = SettingsPanel.Languages[i];
            languages[i] = Choice(card, "Lan" + lan, new Vector2(x, -760 - (120 * rowIndex)), "lan_" + lan);
        }

        RectTransform versionRect = Node(card, "Version", Top, new Vector2(0, -1250), new Vector2(800, 60));
        Words(versionRect, 34, Palette.Muted);
        AutoTranslateText version = versionRect.SceneObject.AddComponent<AutoTranslateText>();
        Button close = Button(card, "Close", Bottom, new Vector2(0, 110), new Vector2(560, 130), true, "close", 50);

        panel.animRoot = card;
        Set(panel, "_sound", sound);
        Set(panel, "_music", music);
        Set(panel, "_fullScreen", fullScreen);
        Set(panel, "_fullScreenRow", fullScreen.SceneObject.Parent!);
        Set(panel, "_languages", languages);
        Set(panel, "_version", version);
        Set(panel, "_close", close);
        return root.SceneObject;
    }

    // A row: its label on the left, an on/off switch with its state in words on the right.
    private static Toggle Row(RectTransform card, string name, float y, string key)
    {
        RectTransform row = Node(card, name, Top, new Vector2(0, y), new Vector2(780, 120));
        Text label = Translated(Node(row, "Label", Left, new Vector2(LabelWidth / 2f, 0), new Vector2(LabelWidth, 100)), key, 48, Palette.Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        Toggle toggle = Pill(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(280, 110), "off", 40);
        return toggle;
    }

    private static Toggle Choice(RectTransform card, string name, Vector2 at, string key) =>
        Pill(card, name, Top, at, new Vector2(370, 100), key, 40);

    // A pill that shows blue while on: its face is soft, and the blue graphic over it shows the state.
    private static Toggle Pill(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string key, float textSize)
    {
        World world = parent.SceneObject.World;
        RectTransform rect = Node(parent, name, anchor, at, size);
        Picture(rect, Palette.Soft, PillSprite(world), raycast: true);
        Image on = Picture(Fill(rect, "On"), Palette.Filled, PillSprite(world));
        Translated(Fill(rect, "Label", left: 18f, right: 18f), key, textSize, Palette.Filled);
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        return toggle;
    }
}
