/*
 * Checks WindowReading, which holds the last bounds, full-screen flag and monitors seen and tells
 * through Take whether a new observation differs from them. Each test is a sequence in which every
 * Take is compared with the state left by the one before, so the order of calls matters. Passing
 * null for the monitors keeps those already held.
 */
using Engine.Windowing;

namespace Engine.Tests.Windowing;

public sealed class WindowReadingTests
{
    private static readonly PixelRect s_window = new(100, 60, 540, 960);
    private static readonly PixelRect s_display = new(0, 0, 1920, 1080);
    private static readonly DisplayMonitor[] s_one = [new(s_display, s_display with { Height = 1032 })];

    [Fact]
    public void Only_a_reading_that_differs_is_a_change()
    {
        var reading = new WindowReading();

        // The first observation counts as a change, since nothing was held before it.
        Assert.True(reading.Take(s_window, fullScreen: false, s_one));
        Assert.False(reading.Take(s_window, fullScreen: false, null));
        // A new array with equal contents is no change: monitors are compared by value, and the
        // null passed before did not clear them.
        Assert.False(reading.Take(s_window, fullScreen: false, [new(s_display, s_display with { Height = 1032 })]));

        Assert.True(reading.Take(s_window with { X = 101 }, fullScreen: false, null));
        Assert.True(reading.Take(s_window with { X = 101 }, fullScreen: false, [.. s_one, new DisplayMonitor(new PixelRect(1920, 0, 1280, 1024))]));
        Assert.Equal(2, reading.Monitors.Count);
        Assert.True(reading.Take(s_window with { X = 101 }, fullScreen: true, null));
        Assert.Equal(s_window with { X = 101 }, reading.Bounds);
        Assert.True(reading.FullScreen);
    }

    [Fact]
    public void The_windowed_place_survives_full_screen()
    {
        var reading = new WindowReading();
        reading.Take(s_window, fullScreen: false, s_one);
        Assert.Equal(s_window, reading.WindowedPlace);

        PixelRect before = reading.WindowedPlace;
        reading.KeepWindowedPlace(before);
        reading.Take(s_display, fullScreen: true, null);
        // Bounds that change during full screen are still the full-screen area and must not
        // replace the windowed place.
        reading.Take(s_display with { Height = 1050 }, fullScreen: true, null);
        Assert.Equal(s_window, reading.WindowedPlace);

        // The first reading back from full screen is not yet a place of the player's; the next one is.
        reading.Take(s_window, fullScreen: false, null);
        reading.Take(s_window with { Y = 80 }, fullScreen: false, null);
        Assert.Equal(s_window with { Y = 80 }, reading.WindowedPlace);
    }
}
