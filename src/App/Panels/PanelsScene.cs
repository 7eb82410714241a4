using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Res;
using VarnokFramework.UI;
using static App.SceneKit;

namespace App.Panels;

/// <summary>
/// The panels sandbox: buttons that open, layer, hide, show, cache and close sample panels, open
/// a dependent panel and a dialog, press the back key, float messages and run both transitions,
/// over a line per open panel with its id, sort index, drawing order and state.
/// </summary>
public static class PanelsScene
{
    /// <summary>The drawing order of the controls: above every panel the manager can order.</summary>
    public const int ControlsOrder = UIRoot.FLOAT_PANEL_INDEX + 1000;

    public const float StatusHeight = 420f;

    public const float ButtonsTop = 1330f;

    public const float ButtonWidth = 320f;

    public const float ButtonHeight = 96f;

    public const float ButtonGap = 20f;

    /// <summary>The buttons by row, left to right.</summary>
    public static readonly string[] ButtonNames =
    [
        "Bottom", "Auto", "Top",
        "Hide top", "Show all", "Close top",
        "Dependent", "Dialog", "Back key",
        "Messages", "Colour fade", "Circle wipe",
        "Cache +1", "Cache -1", "Close all",
    ];

    /// <summary>The centre of a button in canvas units, by its index in <see cref="ButtonNames"/>.</summary>
    public static Vector2 ButtonCentre(int index)
    {
        float x = 40f + ((index % 3) * (ButtonWidth + ButtonGap)) + (ButtonWidth / 2f);
        float y = ButtonsTop + 40f + ((index / 3) * (ButtonHeight + ButtonGap)) + (ButtonHeight / 2f);
        return new Vector2(x, y);
    }

    public static PanelsSandbox Build(World world)
    {
        ResMgr.S!.Init();
        Register();
        UIMgr mgr = UIMgr.S!;
        mgr.keyCodeTracker = new KeyCodeTracker(() => FloatMessagePanel.ShowFloatMsg("Press back again to quit"));
        mgr.OpenBottomPanel(EngineUI.LogoPanel, null);

        var root = new SceneObject("PanelsSandbox", world) { Layer = Layers.UI };
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ControlsOrder;
        root.AddComponent<CanvasScaler>();
        RectTransform rect = RectTransform.Of(root);

        Sprite? pill = LoadSprite("pill_round", 30);
        Sprite? card = LoadSprite("card_round", 24);

        Image status = Panel(rect, "StatusStrip", 0, 0, 1080, StatusHeight, Palette.Paper);
        Label(status.RectTransform, "Title", "Panels", 40, 24, 600, 80, 60, TextAnchor.MiddleLeft);
        Label(status.RectTransform, "Legend", "id  kind  sort index  order  state", 40, 104, 1000, 40, 28, TextAnchor.MiddleLeft).Color = Color.FromHex("#7A7468");
        Text lines = Label(status.RectTransform, "Lines", string.Empty, 40, 150, 1000, 260, 28, TextAnchor.UpperLeft);

        Image controls = Panel(rect, "ButtonStrip", 0, ButtonsTop, 1080, 1920 - ButtonsTop, Palette.Paper);
        if (card is not null)
        {
            status.Sprite = card;
            status.Type = ImageType.Sliced;
            controls.Sprite = card;
            controls.Type = ImageType.Sliced;
        }

        var buttons = new Button[ButtonNames.Length];
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            Vector2 centre = ButtonCentre(i);
            Image face = Panel(rect, ButtonNames[i], centre.X - (ButtonWidth / 2f), centre.Y - (ButtonHeight / 2f), ButtonWidth, ButtonHeight, Color.White);
            if (pill is not null)
            {
                face.Sprite = pill;
                face.Type = ImageType.Sliced;
            }

            Label(face.RectTransform, "Label", ButtonNames[i], 0, 0, ButtonWidth, ButtonHeight, 36, TextAnchor.MiddleCenter);
            buttons[i] = face.SceneObject.AddComponent<Button>();
        }

        PanelsSandbox sandbox = root.AddComponent<PanelsSandbox>();
        sandbox.Lines = lines;
        sandbox.Bind(buttons);
        return sandbox;
    }

    /// <summary>The framework's kinds and the samples; a second build in one process keeps the first registration.</summary>
    public static void Register()
    {
        if (UIDataTable.Get(EngineUI.LogoPanel) is null)
        {
            UIDataTable.AddPanelData(EngineUI.LogoPanel, typeof(LogoPanel), true, 0);
            UIDataTable.AddPanelData(EngineUI.MaskPanel, typeof(MaskPanel), false, 0);
            UIDataTable.AddPanelData(EngineUI.FloatMessagePanel, typeof(FloatMessagePanel), true, 0);
            UIDataTable.AddPanelData(EngineUI.TransitionPanel, typeof(ColorFadeTransition), true, 0);
        }

        if (UIDataTable.Get(SandboxUI.SamplePanel) is null)
        {
            UIDataTable.AddPanelData(SandboxUI.SamplePanel, typeof(SamplePanel), false, 1);
            UIDataTable.AddPanelData(SandboxUI.SampleDialog, typeof(SampleDialog), true, 0);
            UIDataTable.Add(new UIData((int)SandboxUI.SampleDepend, nameof(SandboxUI.SamplePanel)) { m_PanelClassType = typeof(SamplePanel), m_IsSingleton = false });
        }
    }

    private static Sprite? LoadSprite(string name, float border)
    {
        ResLoader loader = ResLoader.Allocate("PanelsSandbox", null);
        object? asset = loader.LoadSync(name);

        // The loader stays held: the sandbox uses the sprites for its whole run.
        var borders = new Vector4(border, border, border, border);
        return asset switch
        {
            Sprite sprite => new Sprite(sprite.Texture, sprite.Rect, borders, name),
            Texture texture => Sprite.FromTexture(texture, borders),
            _ => null,
        };
    }
}
