using System.Numerics;
using Engine.InputSystem;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The state of the pointer handed to every pointer event; one instance is reused.</summary>
public sealed class PointerEventData
{
    /// <summary>The button of a press, release or click; the left one (the touch) for every other event.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement, y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the graphic hit), or null.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Real seconds since start when the press began.</summary>
    public double PressTime { get; internal set; }
}
