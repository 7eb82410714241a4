using Engine.Drawing;
using Engine.Scene;

namespace Engine.Hosting;

/// <summary>The window as a screen: its size, density and safe area, and the requests a phone would honour.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;

    /// <summary>Dots per inch of the monitor the window is on (96 without a window).</summary>
    public static float Dpi => World.Current.ScreenDpi;

    /// <summary>The whole window: a desktop window has no notch or rounded corners.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);

    /// <summary>The window's size and the frame rate, as "540 x 960 @ 60Hz".</summary>
    public static string CurrentResolution =>
        FormattableString.Invariant($"{Width} x {Height} @ {World.Current.TargetFrameRate}Hz");

    /// <summary>Keeping the screen awake: a desktop never dims a window for want of touches, so nothing to do.</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>Several fingers at once: the mouse is one pointer whatever is asked, so nothing to do.</summary>
    public static bool MultiTouchEnabled { get; set; }
}
