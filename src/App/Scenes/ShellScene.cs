/*
 * Builds the shell screen from top to bottom on one canvas and returns the ShellSandbox that keeps
 * it current. Plain texts go through Translated, which leaves their wording to an
 * AutoTranslateText, while texts joined from several keys are handed to the sandbox. A running y
 * places each section below the previous one, so changing one step moves all that follows. Buttons
 * come from MakeButton, and Build then attaches their listeners.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Audio;
using VarnokFramework.Localisation;
using VarnokFramework.Native;
using VarnokFramework.Res;
using VarnokFramework.UI;
using static App.SceneKit;

namespace App.Scenes;

/// <summary>
/// The shell sandbox: the current language with a button for each (every text on screen follows a
/// change), the sound and music switches, a play button for each of the game's sounds, and one
/// line in each language.
/// </summary>
public static class ShellScene
{
    /// <summary>The languages with string tables, in the order of their buttons.</summary>
    public static readonly AllLanguage[] Languages =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    /// <summary>The game's sounds among the built-in resources; the last one is the music.</summary>
    public static readonly string[] Sounds = ["click", "fill", "cross", "wrong", "linedone", "levelsolved", "levelfailed", "music"];

    public const string ClickSound = "Resources/Audio/click";

    public static readonly Color ButtonColor = Color.FromHex("#5A8CE6");

    public static readonly Color ChosenColor = Palette.Filled;

    /// <summary>Top of the language buttons and their size, in canvas units.</summary>
    public const float LanguageTop = 280f;

    public const float ButtonWidth = 460f;

    public const float ButtonHeight = 96f;

    public static ShellSandbox Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Resources and texts are initialised before any label is made, since the Refresh at the
        // end of Build already looks texts up.
        ResMgr.S!.Init();
        I18NMgr.S.Init();
        UIClickSoundComponent.defaultSoundName = ClickSound;

        RectTransform canvas = PaperCanvas(world, "Shell");
        ShellSandbox sandbox = canvas.SceneObject.AddComponent<ShellSandbox>();

        Translated(canvas, "Title", "title", 60, 40, 960, 100, 72, TextAnchor.MiddleCenter);
        Translated(canvas, "LanguageLabel", "language", 60, 160, 440, 90, 48, TextAnchor.MiddleLeft);
        sandbox.Current = Label(canvas, "Current", string.Empty, 520, 160, 500, 90, 48, TextAnchor.MiddleLeft);

        // Two columns 500 apart and rows 116 apart: i = 6 lands at x = 60, y = 280 + 3 * 116 =
        // 628.
        for (int i = 0; i < Languages.Length; i++)
        {
            // A local of each pass, so every listener keeps its own language; capturing i instead
            // would leave all of them with its final value, past the end of the array.
            AllLanguage lan = Languages[i];
            (Image face, _) = MakeButton(canvas, "Lan" + lan, "lan_" + lan, 60 + (i % 2 * 500), LanguageTop + (i / 2 * 116));
            face.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => I18NMgr.S.ChangeLanguage(lan));
            sandbox.LanguageButtons[lan] = face;
        }

        // Seven languages fill four rows, so y starts at 280 + 464 + 20 = 764. The 4 is fixed: a
        // ninth language would need a fifth row and overlap the samples.
        float y = LanguageTop + (4 * 116) + 20;
        foreach (string key in new[] { "start", "continue", "restartlevel", "NoAds" })
        {
            // The long message wraps onto two smaller lines.
            Translated(canvas, "Sample_" + key, key, 60, y, 960, 64, key == "NoAds" ? 28 : 40, TextAnchor.MiddleLeft);
            y += 64;
        }

        // Translated first sets the key without arguments; the second SetKeyValue sets it again
        // with the version code as its argument.
        Translated(canvas, "Version", "version", 60, y, 960, 64, 40, TextAnchor.MiddleLeft)
            .SetKeyValue("version", [DesktopDevice.Current.VersionCode]);
        y += 90;

        (Image soundFace, Text soundLabel) = MakeButton(canvas, "SoundSwitch", null, 60, y);
        soundFace.SceneObject.GetComponent<Button>()!.OnClick.AddListener(sandbox.ToggleSound);
        (Image musicFace, Text musicLabel) = MakeButton(canvas, "MusicSwitch", null, 560, y);
        musicFace.SceneObject.GetComponent<Button>()!.OnClick.AddListener(sandbox.ToggleMusic);
        sandbox.SoundLabel = soundLabel;
        sandbox.MusicLabel = musicLabel;
        y += 130;

        // Four buttons to a row, 225 wide at steps of 245: i = 5 lands at x = 305, one row down.
        // The 210 added afterwards covers two rows (96 + 80 = 176), so a ninth sound needs a
        // larger step.
        for (int i = 0; i < Sounds.Length; i++)
        {
            string sound = Sounds[i];
            (Image face, Text label) = MakeButton(canvas, "Play_" + sound, null, 60 + (i % 4 * 245), y + (i / 4 * 96), 225, 80);
            label.Value = sound;
            label.FontSize = 32;
            face.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => sandbox.Play(sound));
        }

        y += 210;
        foreach (AllLanguage lan in Languages)
        {
            sandbox.EveryLanguage[lan] = Label(canvas, "Line" + lan, string.Empty, 60, y, 960, 52, 34, TextAnchor.MiddleLeft);
            y += 52;
        }

        // Comes last because the composed labels start empty and every button starts in
        // ButtonColor; Refresh reaches only what has been assigned to the sandbox by now.
        sandbox.Refresh();
        return sandbox;
    }

    private static AutoTranslateText Translated(RectTransform parent, string name, string key, float x, float y, float w, float h, float size, TextAnchor alignment)
    {
        Text text = Label(parent, name, string.Empty, x, y, w, h, size, alignment);
        AutoTranslateText translate = text.SceneObject.AddComponent<AutoTranslateText>();
        translate.SetKeyValue(key, null);
        return translate;
    }

    /// <summary>
    /// A null key adds no AutoTranslateText, leaving the label's text to the caller or to Refresh.
    /// The Button sits on the face's object, which is why callers can fetch it from there without a
    /// null check, and the label spans the whole face so its text is centred.
    /// </summary>
    private static (Image Face, Text Label) MakeButton(RectTransform parent, string name, string? key, float x, float y, float w = ButtonWidth, float h = ButtonHeight)
    {
        Image face = Panel(parent, name, x, y, w, h, ButtonColor);
        face.SceneObject.AddComponent<Button>();
        face.SceneObject.AddComponent<UIClickSoundComponent>();
        Text label = Label(face.RectTransform, "Label", string.Empty, 0, 0, w, h, 40, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        if (key is not null)
        {
            label.SceneObject.AddComponent<AutoTranslateText>().SetKeyValue(key, null);
        }

        return (face, label);
    }
}
