/*
 * Lays out the resource-loading screen on a 1080 x 1920 canvas and hands its live parts to a
 * ResourcesSandbox, which does the work from then on. The sandbox loads in its Start, fills the
 * bar and the info text in each Update, and puts the loaded panel under the stage. The two buttons
 * only call its Toggle and RunHotUpdate.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Res;

namespace App.Scenes;

/// <summary>The resources sandbox: a panel loaded from its archive, the load's progress, the registry's dump and a release button.</summary>
public static class ResourcesScene
{
    public static ResourcesSandbox Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Comes before the sandbox is added, because its load looks up the panel through this
        // registry.
        ResMgr.S!.Init();

        var root = new SceneObject("Resources", world) { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        RectTransform canvas = RectTransform.Of(root);
        Image background = Box(canvas, "Background", 0, 0, 1080, 1920).SceneObject.AddComponent<Image>();
        background.Color = new Color(236, 240, 248);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;

        Label(canvas, "Title", "Resources", 60, 40, 960, 100, 72);
        // Parent of the loaded panel; without a stage the sandbox's load callback returns before
        // making one.
        RectTransform stage = Box(canvas, "Stage", 90, 160, 900, 620);

        Image barBack = Box(canvas, "BarBack", 60, 820, 960, 40).SceneObject.AddComponent<Image>();
        barBack.Color = new Color(205, 210, 225);
        // Same rectangle as the track behind it. The filled type makes FillAmount decide how much
        // shows, so a progress of 0.5 covers 480 of the 960 units.
        Image bar = Box(canvas, "Bar", 60, 820, 960, 40).SceneObject.AddComponent<Image>();
        bar.Color = new Color(74, 129, 232);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        Image face = Box(canvas, "Toggle", 90, 900, 420, 120).SceneObject.AddComponent<Image>();
        face.Color = new Color(51, 64, 107);
        Button button = face.SceneObject.AddComponent<Button>();
        // Matches the sandbox's first state, since it loads at once; it then rewrites this label
        // as it loads and releases.
        Text label = Label(face.RectTransform, "Label", "Loading…", 0, 0, 420, 120, 48);
        label.Color = Color.White;

        Image updateFace = Box(canvas, "HotUpdate", 570, 900, 420, 120).SceneObject.AddComponent<Image>();
        updateFace.Color = new Color(74, 129, 232);
        Button update = updateFace.SceneObject.AddComponent<Button>();
        // Not handed to the sandbox, so this caption stays fixed and the update's progress appears
        // in the info text.
        Text updateLabel = Label(updateFace.RectTransform, "Label", "Hot update", 0, 0, 420, 120, 48);
        updateLabel.Color = Color.White;

        Text info = Label(canvas, "Info", string.Empty, 60, 1060, 960, 800, 36);
        // Label centres its text, which would not suit a dump of many lines.
        info.Alignment = TextAnchor.UpperLeft;

        ResourcesSandbox sandbox = root.AddComponent<ResourcesSandbox>();
        sandbox.Bar = bar;
        sandbox.Info = info;
        sandbox.ButtonLabel = label;
        sandbox.Stage = stage;
        button.OnClick.AddListener(sandbox.Toggle);
        update.OnClick.AddListener(sandbox.RunHotUpdate);
        return sandbox;
    }

    private static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h) => RectTransform.CreateChild(parent, name, x, y, w, h);

    private static Text Label(RectTransform parent, string name, string value, float x, float y, float w, float h, float size)
    {
        Text text = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = new Color(40, 40, 48);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
