using Engine.Windowing;

namespace Engine.Tests.Windowing;

public sealed class WindowPlacementTests
{
    private static readonly DisplayMonitor s_primary = new(new PixelRect(0, 0, 1920, 1080), new PixelRect(0, 0, 1920, 1032));
    private static readonly DisplayMonitor s_right = new(new PixelRect(1920, 0, 1280, 1024), new PixelRect(1920, 0, 1280, 976));
    private static readonly DisplayMonitor s_left = new(new PixelRect(-1366, 0, 1366, 768), new PixelRect(-1366, 0, 1366, 720));

    /// <summary>Monitors (whole, then usable), and the first window: x, y, width, height.</summary>
    public static TheoryData<int[], int[]> FirstWindows => new()
    {
        // The usable height less the title bar, in the game's 9:16 shape, centred.
        { [0, 0, 1366, 768, 0, 0, 1366, 720], [492, 40, 382, 680] },
        { [0, 0, 1920, 1080, 0, 0, 1920, 1032], [681, 40, 558, 992] },
        { [0, 0, 800, 600, 0, 0, 800, 552], [256, 40, 288, 512] },
        { [0, 0, 720, 1280, 0, 0, 720, 1232], [25, 40, 670, 1192] },

        // A monitor beside the primary, and one with a panel at its top.
        { [1920, 0, 1280, 1024, 1920, 0, 1280, 976], [2297, 40, 526, 936] },
        { [0, 0, 1366, 768, 0, 32, 1366, 736], [487, 72, 392, 696] },

        // Too narrow for the shape at full height: as wide as it is, centred in height.
        { [0, 0, 400, 1280, 0, 0, 400, 1280], [0, 304, 400, 711] },

        // Smaller than the least size: the least width, but never taller than the usable area.
        { [0, 0, 640, 480, 0, 0, 640, 480], [185, 40, 270, 440] },
    };

    /// <summary>A kept window (x, y, width, height), the monitors present, and where it goes.</summary>
    public static TheoryData<int[], string, int[]> KeptWindows => new()
    {
        { [100, 60, 540, 960], "primary", [100, 60, 540, 960] },
        { [100, 100, 540, 960], "primary", [100, 72, 540, 960] },
        { [3000, 200, 540, 960], "primary", [1380, 72, 540, 960] },
        { [0, 0, 3000, 2000], "primary", [0, 40, 1920, 992] },
        { [10, 50, 100, 100], "primary", [10, 50, 270, 480] },
        { [-500, -300, 540, 960], "primary", [0, 40, 540, 960] },
        { [2000, 100, 540, 900], "primary right", [2000, 76, 540, 900] },
        { [2000, 100, 540, 900], "primary", [1380, 100, 540, 900] },
        { [-1000, 50, 600, 1000], "primary left", [-1000, 40, 600, 680] },
        { [1800, 100, 400, 700], "primary right", [1920, 100, 400, 700] },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void The_first_window_is_as_tall_as_the_usable_area_allows_in_the_games_shape_and_centred(int[] monitor, int[] expected)
    {
        var display = new DisplayMonitor(new PixelRect(monitor[0], monitor[1], monitor[2], monitor[3]), new PixelRect(monitor[4], monitor[5], monitor[6], monitor[7]));
        PixelRect fit = WindowPlacement.Fit(display);

        Assert.Equal(new PixelRect(expected[0], expected[1], expected[2], expected[3]), fit);
        Assert.True(fit.Y - WindowPlacement.TitleBarAllowance >= display.WorkArea.Y && fit.Bottom <= display.WorkArea.Bottom, $"{fit} leaves the usable {display.WorkArea}");
        Assert.True(fit.X >= display.WorkArea.X && fit.Right <= display.WorkArea.Right, $"{fit} leaves the usable {display.WorkArea}");
    }

    [Theory]
    [MemberData(nameof(KeptWindows))]
    public void A_kept_window_comes_back_on_a_monitor_present_no_larger_than_its_usable_area(int[] kept, string monitors, int[] expected)
    {
        DisplayMonitor[] present = [.. monitors.Split(' ').Select(m => m switch { "primary" => s_primary, "right" => s_right, _ => s_left })];
        PixelRect placed = WindowPlacement.Clamp(new PixelRect(kept[0], kept[1], kept[2], kept[3]), present);
        Assert.Equal(new PixelRect(expected[0], expected[1], expected[2], expected[3]), placed);
    }

    [Fact]
    public void Without_monitors_there_is_no_monitor_and_a_kept_window_stays_as_it_was()
    {
        var kept = new PixelRect(-5000, 7, 10, 10);
        Assert.Null(WindowPlacement.MonitorOf(kept, []));
        Assert.Equal(kept, WindowPlacement.Clamp(kept, []));

        // Off every monitor: the first (the primary) takes it.
        Assert.Same(s_primary, WindowPlacement.MonitorOf(kept, [s_primary, s_right]));
        Assert.Same(s_right, WindowPlacement.MonitorOf(new PixelRect(1900, 0, 400, 400), [s_primary, s_right]));
    }
}
