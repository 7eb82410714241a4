using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using static App.SceneKit;

namespace App.Scenes;

/// <summary>The input sandbox: every button, key, wheel turn and typed character shows by name.</summary>
public static class InputScene
{
    /// <summary>Where the button lamps stand on the 1080 x 1920 canvas, in canvas units from the top left.</summary>
    public const float LampTop = 450f;

    public const float LampWidth = 300f;

    public const float LampHeight = 110f;

    /// <summary>The left edge of each lamp, by <see cref="PointerButton"/> value (left, right, middle).</summary>
    public static readonly float[] LampLeft = [60f, 720f, 390f];

    /// <summary>The top of the list of events.</summary>
    public const float EventsTop = 670f;

    public static InputSandbox Build(World world)
    {
        RectTransform canvas = PaperCanvas(world, "Input");
        Label(canvas, "Title", "Input", 60, 40, 960, 100, 72, TextAnchor.MiddleCenter);
        Label(canvas, "Hint", "Press any mouse button or key, turn the wheel, type.", 60, 140, 960, 60, 36, TextAnchor.MiddleCenter);

        Text status = Label(canvas, "Status", "", 60, 230, 960, 200, 40, TextAnchor.UpperLeft);
        status.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The three usual buttons as lamps, left to right as on the mouse.
        var lamps = new Image[LampLeft.Length];
        for (int i = 0; i < lamps.Length; i++)
        {
            var button = (PointerButton)i;
            Image lamp = Panel(canvas, button + "Lamp", LampLeft[i], LampTop, LampWidth, LampHeight, Color.White);
            lamp.RaycastTarget = false;
            Label(lamp.RectTransform, "Name", KeyNames.Of(button), 0, 0, LampWidth, LampHeight, 44, TextAnchor.MiddleCenter);
            lamps[i] = lamp;
        }

        Label(canvas, "EventsTitle", $"Last {InputSandbox.EventsShown} events", 60, EventsTop - 70, 960, 60, 40, TextAnchor.MiddleLeft);
        Text log = Label(canvas, "Events", "", 60, EventsTop, 960, 1200, 38, TextAnchor.UpperLeft);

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
