namespace Engine;

/// <summary>The input of the current world's frame, for code that has no world at hand.</summary>
public static class Input
{
    public static InputState State => World.Current.Input;

    public static bool IsKeyPressed(Key key) => State.IsKeyPressed(key);

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackPressed => State.IsKeyPressed(Key.Escape);
}
