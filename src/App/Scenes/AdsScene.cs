using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using VarnokFramework.Core.Threading;
using static App.SceneKit;

namespace App.Scenes;

/// <summary>
/// The adverts sandbox: the outside services start as the game starts them, and buttons show each
/// kind of advert at each of its places, beside every unit's readiness, loads and reloads, the
/// revenue so far and the last analytics lines of each service.
/// </summary>
public static class AdsScene
{
    /// <summary>Top of the buttons, in canvas units.</summary>
    public const float ButtonsTop = 250f;

    public const float ButtonWidth = 465f;

    public const float ButtonHeight = 110f;

    public static AdsSandbox Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RectTransform canvas = PaperCanvas(world, "Ads");
        Label(canvas, "Title", "Adverts", 60, 40, 960, 100, 72, TextAnchor.MiddleCenter);
        Text status = Label(canvas, "Status", "", 60, 130, 960, 100, 32, TextAnchor.MiddleCenter);
        Text units = Label(canvas, "Units", "", 60, 560, 960, 440, 32, TextAnchor.UpperLeft);
        Text analytics = Label(canvas, "Analytics", "", 60, 1020, 960, 880, 28, TextAnchor.UpperLeft);

        AdsSandbox sandbox = canvas.SceneObject.AddComponent<AdsSandbox>();
        sandbox.Canvas = canvas;
        sandbox.Status = status;
        sandbox.Units = units;
        sandbox.Analytics = analytics;

        // The outside services in the game's start-up order: Firebase, event reporting, adverts.
        ThreadMgr.S!.Init();
        FirebaseMgr.S.Init();
        sandbox.StartRoutine(StartServices());
        return sandbox;
    }

    /// <summary>A button of the sandbox at a slot of the two-column grid.</summary>
    public static Button AddButton(RectTransform canvas, int slot, string text, Color color, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        float x = 60 + (slot % 2 * (ButtonWidth + 30));
        float y = ButtonsTop + (slot / 2 * (ButtonHeight + 20));
        Image face = Panel(canvas, "Button" + slot, x, y, ButtonWidth, ButtonHeight, color);
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Text label = Label(face.RectTransform, "Label", text, 0, 0, ButtonWidth, ButtonHeight, 38, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static System.Collections.IEnumerator StartServices()
    {
        yield return EventReportMgr.S.Init("event_report_configs");
        yield return AdsMgr.S.Init("adconfig");
    }
}
