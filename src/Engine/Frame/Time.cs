using Engine.Scene;

namespace Engine.Frame;

/// <summary>The clocks of the current world, for code that has no world at hand.</summary>
public static class Time
{
    /// <summary>Seconds of scaled time since start.</summary>
    public static double Scaled => World.Current.Clock.Time;

    /// <summary>Seconds of real time since start.</summary>
    public static double Real => World.Current.Clock.RealTime;

    public static float Delta => World.Current.Clock.DeltaTime;

    public static float UnscaledDelta => World.Current.Clock.UnscaledDeltaTime;

    public static int FrameCount => World.Current.Clock.FrameCount;

    public static float Scale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }
}
