namespace MainGame;

/// <summary>The local date and time the game's panels measure waits by; tests put their own clock here.</summary>
public static class WallClock
{
    public static TimeProvider Current { get; set; } = TimeProvider.System;

    public static DateTime Now => Current.GetLocalNow().DateTime;
}
