using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework.Core.Threading;
using VarnokFramework.Localisation;
using VarnokFramework.Res;
using VarnokFramework.UI;
using static App.SceneKit;

namespace App.Board;

/// <summary>
/// The board sandbox: the level panel opened on one level without the start-up sequence, with a
/// strip of buttons to start that level again or move to the level before or after it.
/// </summary>
public static class BoardScene
{
    /// <summary>The level the scene opens when the run names none (with --level).</summary>
    public const int DefaultLevel = 2;

    public const float ButtonWidth = 300f;

    public const float ButtonHeight = 110f;

    public static readonly string[] ButtonNames = ["Previous", "Again", "Next"];

    /// <summary>Builds the sandbox on <paramref name="level"/>.</summary>
    public static BoardSandbox Build(World world, int level = DefaultLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        ResMgr.S!.Init();
        I18NMgr.S.Init();
        LevelMgr.S.Init();
        Register();
        ThreadMgr.S!.Init();

        RectTransform canvas = PaperCanvas(world, "BoardSandbox");
        Text title = Label(canvas, "Title", string.Empty, 60, 40, 960, 80, 56, TextAnchor.MiddleCenter);
        BoardSandbox sandbox = canvas.SceneObject.AddComponent<BoardSandbox>();
        sandbox.Title = title;
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            int step = i - 1;
            Image face = Panel(canvas, ButtonNames[i], 60 + (i * (ButtonWidth + 30)), 140, ButtonWidth, ButtonHeight, Palette.Filled);
            Button button = face.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;
            Text label = Label(face.RectTransform, "Label", ButtonNames[i], 0, 0, ButtonWidth, ButtonHeight, 40, TextAnchor.MiddleCenter);
            label.Color = Color.White;
            label.RectTransform.Stretch();
            button.OnClick.AddListener(() => sandbox.Open(sandbox.Level + step));
            sandbox.AddButton(face.RectTransform);
        }

        sandbox.StartRoutine(StartServices());
        sandbox.Open(level);
        return sandbox;
    }

    /// <summary>The framework's kinds and the level panel; a second build in one process keeps the first registration.</summary>
    public static void Register()
    {
        if (UIDataTable.Get(EngineUI.FloatMessagePanel) is null)
        {
            UIDataTable.AddPanelData(EngineUI.FloatMessagePanel, typeof(FloatMessagePanel), true, 0);
        }

        if (UIDataTable.Get(UIID.LevelPanel) is null)
        {
            UIDataTable.AddPanelData(UIID.LevelPanel, typeof(LevelPanel), true, 0);
        }
    }

    private static System.Collections.IEnumerator StartServices()
    {
        yield return EventReportMgr.S.Init("event_report_configs");
        yield return AdsMgr.S.Init("adconfig");
    }
}
