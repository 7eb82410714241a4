namespace Engine.Frame;

/// <summary>
/// Times at which a world wants its next frame, on its real clock (<see cref="Clock.RealTime"/>).
/// Ordered so that the earliest of several is simply the smallest: <see cref="Now"/>, then
/// <see cref="NextFrame"/>, then any time, then <see cref="Never"/>.
/// </summary>
public static class WakeTime
{
    /// <summary>At once, without waiting for the frame's turn (a stepped routine's one-frame wait).</summary>
    public const double Now = double.NegativeInfinity;

    /// <summary>The next frame at the frame rate (something animates or polls every frame).</summary>
    public const double NextFrame = double.MinValue;

    /// <summary>Not before something else wakes the world (input, a posted action, a change).</summary>
    public const double Never = double.PositiveInfinity;
}
