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

    /// <summary>A held key repeating, as the system's key repeat (or the engine's, where a backend has none) sends it.</summary>
    KeyRepeat = 7,
}
