using Engine;
using static App.SceneKit;

namespace App.Scenes;

/// <summary>The input sandbox: every button, key, wheel turn and typed character shows by name.</summary>
public static class InputScene
{
    public static InputSandbox Build(World world)
    {
        RectTransform canvas = PaperCanvas(world, "Input");
        Label(canvas, "Title", "Input", 60, 40, 960, 100, 72, TextAnchor.MiddleCenter);
        Label(canvas, "Hint", "Press any mouse button or key, turn the wheel, type.", 60, 140, 960, 60, 36, TextAnchor.MiddleCenter);

        Text status = Label(canvas, "Status", "", 60, 230, 960, 200, 40, TextAnchor.UpperLeft);
        status.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The three usual buttons as lamps, left to right as on the mouse.
        var lamps = new Image[3];
        (PointerButton Button, float X)[] row = [(PointerButton.Left, 60), (PointerButton.Middle, 390), (PointerButton.Right, 720)];
        foreach ((PointerButton button, float x) in row)
        {
            Image lamp = Panel(canvas, button + "Lamp", x, 450, 300, 110, Color.White);
            lamp.RaycastTarget = false;
            Label(lamp.RectTransform, "Name", KeyNames.Of(button), 0, 0, 300, 110, 44, TextAnchor.MiddleCenter);
            lamps[(int)button] = lamp;
        }

        Label(canvas, "EventsTitle", $"Last {InputSandbox.EventsShown} events", 60, 600, 960, 60, 40, TextAnchor.MiddleLeft);
        Text log = Label(canvas, "Events", "", 60, 670, 960, 1200, 38, TextAnchor.UpperLeft);

        Image marker = Panel(canvas, "Pointer", 0, 0, 28, 28, Color.FromHex("#D9480F"));
        marker.RaycastTarget = false;
        marker.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);

        InputSandbox sandbox = canvas.SceneObject.AddComponent<InputSandbox>();
        sandbox.Status = status;
        sandbox.Log = log;
        sandbox.Marker = marker.RectTransform;
        sandbox.ButtonLamps = lamps;
        return sandbox;
    }
}
