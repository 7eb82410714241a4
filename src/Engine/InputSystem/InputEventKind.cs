namespace Engine.InputSystem;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    PointerDown = 0,
    PointerUp = 1,
    PointerMove = 2,
    Wheel = 3,
    KeyDown = 4,
    KeyUp = 5,

    /// <summary>A character typed, after the keyboard layout and any input method.</summary>
    Text = 6,
}
