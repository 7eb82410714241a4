using Engine.Scene;

namespace Engine.InputSystem;

/// <summary>The input of the current world's frame, for code that has no world at hand.</summary>
public static class Input
{
    public static InputState State => World.Current.Input;

    /// <summary>This frame's events, in the order they happened.</summary>
    public static IReadOnlyList<InputEvent> Events => State.Events;

    /// <summary>True in a frame in which the key went down (it may be up again already).</summary>
    public static bool IsKeyPressed(Key key) => State.IsKeyPressed(key);

    public static bool IsKeyHeld(Key key) => State.IsKeyHeld(key);

    public static bool IsKeyReleased(Key key) => State.IsKeyReleased(key);

    /// <summary>True in a frame in which the held key repeated.</summary>
    public static bool IsKeyRepeated(Key key) => State.IsKeyRepeated(key);

    /// <summary>True in a frame in which the key went down or repeated.</summary>
    public static bool IsKeyPressedOrRepeated(Key key) => State.IsKeyPressedOrRepeated(key);

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackPressed => State.IsKeyPressed(Key.Escape);
}
