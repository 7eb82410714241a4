/*
 * Checks WindowKeeper, the world service that places the window on a monitor, stores its place and
 * full-screen state in the settings, and restores them. Monitors and any kept settings are set up
 * first and the service is requested after that, because getting it is what triggers the first
 * placement. From then on, moves and key presses take effect as the headless host steps or
 * advances. The window's Requests show what the keeper asked for, and the settings show what it
 * stored.
 */
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Storage;
using Engine.Windowing;
using Nonogram.Testing;

namespace Engine.Tests.Windowing;

public sealed class WindowKeeperTests
{
    /// <summary>
    /// The usable area is 48 shorter than the screen, which makes the two easy to tell apart:
    /// windows are fitted to 720, full screen covers 768.
    /// </summary>
    private static readonly DisplayMonitor s_laptop = new(new PixelRect(0, 0, 1366, 768), new PixelRect(0, 0, 1366, 720));

    [Fact]
    public void Without_monitors_the_keeper_leaves_the_window_as_the_host_opened_it_and_keeps_nothing()
    {
        using var t = new TestHost();
        WindowKeeper keeper = t.World.GetService<WindowKeeper>();
        t.Host.Step();

        Assert.Same(t.Host.Window, keeper.Window);
        Assert.Empty(t.Host.Window.Requests);
        Assert.Equal((540, 960), (t.World.ScreenWidth, t.World.ScreenHeight));
        Assert.False(t.World.Settings.HasKey(WindowKeeper.WidthKey));
    }

    [Fact]
    public void A_world_without_a_window_has_a_keeper_that_does_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nonogram-test-" + Guid.NewGuid().ToString("N"));
        // The world is built directly, with no host to give it a window.
        using var world = new Engine.Scene.World(AppFolders.UnderDataDir(dir, dir));
        WindowKeeper keeper = world.GetService<WindowKeeper>();
        Assert.Null(keeper.Window);
        Assert.False(keeper.ToggleFullScreen());
    }

    [Fact]
    public void A_moved_window_is_kept_once_it_has_stayed_put_and_a_pending_move_is_kept_on_quit()
    {
        using var t = new TestHost();
        HeadlessWindow window = t.Host.Window;
        window.SetMonitors(s_laptop);
        t.World.GetService<WindowKeeper>();
        // The usable height less 40 for the title bar is 680; 680 x 9 / 16 gives 382 in whole
        // pixels; (1366 - 382) / 2 centres it at 492.
        Assert.Equal(["place 382 x 680 at (492, 40)"], window.Requests);
        Assert.Equal((382, 680), (t.World.ScreenWidth, t.World.ScreenHeight));

        // A drag: the place moves every frame, and is written only once it has been still for a moment.
        for (int i = 1; i <= 10; i++)
        {
            // The tenth move ends at x = 492 - 100 = 392 and width 382 + 10 = 392, the place
            // expected below.
            window.Move(new PixelRect(492 - (10 * i), 40, 382 + i, 680));
            t.Host.Step();
            Assert.False(t.World.Settings.HasKey(WindowKeeper.XKey));
        }

        // The wait counts from the last move, and the extra 0.05 seconds takes it just past the
        // limit.
        t.Host.Advance(WindowKeeper.SettleSeconds + 0.05);
        Assert.Equal((392, 40, 392, 680), Kept(t));

        window.Move(new PixelRect(10, 50, 400, 600));
        t.Host.Step();
        // One step is shorter than the settling time, so the settings still hold the earlier place
        // until quitting writes the pending one.
        Assert.Equal((392, 40, 392, 680), Kept(t));
        t.Host.Quit();
        Assert.Equal((10, 50, 400, 600), Kept(t));
    }

    [Theory]
    [InlineData(new[] { Key.F11 })]
    [InlineData(new[] { Key.LeftAlt, Key.Enter })]
    [InlineData(new[] { Key.RightAlt, Key.KeypadEnter })]
    public void F11_and_Alt_Enter_toggle_borderless_full_screen_which_is_kept_at_once(Key[] keys)
    {
        using var t = new TestHost();
        HeadlessWindow window = t.Host.Window;
        window.SetMonitors(s_laptop);
        t.World.GetService<WindowKeeper>();
        PixelRect windowed = window.Bounds;

        Press(t.Host, keys);
        Assert.True(window.FullScreen);
        Assert.Equal(s_laptop.Bounds, window.Bounds);
        Assert.Equal((1366, 768), (t.World.ScreenWidth, t.World.ScreenHeight));
        // Read straight after the key press: unlike a move, the full-screen flag does not wait for
        // the settling time.
        Assert.Equal(1, t.World.Settings.GetInt(WindowKeeper.FullScreenKey));

        // The full-screen area is not the window's kept place.
        t.Host.Advance(1);
        // It also shows that the keeper's own first placement is not stored as if the player had
        // chosen it.
        Assert.False(t.World.Settings.HasKey(WindowKeeper.WidthKey));

        Press(t.Host, keys);
        Assert.False(window.FullScreen);
        Assert.Equal(windowed, window.Bounds);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, t.World.Settings.GetInt(WindowKeeper.FullScreenKey, -1));

        // Enter alone, or Alt alone, does nothing.
        t.Host.PressKey(Key.Enter);
        t.Host.PressKey(Key.LeftAlt);
        Assert.False(window.FullScreen);
    }

    [Fact]
    public void The_kept_place_and_full_screen_come_back_clamped_to_the_monitors_present()
    {
        using var t = new TestHost();
        SettingsStore settings = t.World.Settings;
        // These must be stored before the service is requested. On the laptop, x 2500 comes back
        // to 1366 - 600 = 766, y -20 moves down to 40, and height 1000 is cut to 720 - 40 = 680.
        settings.SetInt(WindowKeeper.XKey, 2500);
        settings.SetInt(WindowKeeper.YKey, -20);
        settings.SetInt(WindowKeeper.WidthKey, 600);
        settings.SetInt(WindowKeeper.HeightKey, 1000);
        settings.SetInt(WindowKeeper.FullScreenKey, 1);
        t.Host.Window.SetMonitors(s_laptop);
        t.World.GetService<WindowKeeper>();

        // Kept on a monitor that is gone: brought onto the laptop's, its height within the usable area.
        Assert.Equal(["place 600 x 680 at (766, 40)", "full screen on"], t.Host.Window.Requests);
        Assert.True(t.Host.Window.FullScreen);
        // Leaving full screen returns to the restored place, which is why the place request has to
        // come before the full-screen one.
        t.Host.Window.FullScreen = false;
        Assert.Equal(new PixelRect(766, 40, 600, 680), t.Host.Window.Bounds);
    }

    [Theory]
    [InlineData(false, 492, 40, 382, 680)]
    [InlineData(true, 766, 40, 600, 680)]
    public void A_window_opened_where_the_keeper_would_put_it_is_found_in_place(bool kept, int x, int y, int width, int height)
    {
        using var t = new TestHost();
        if (kept)
        {
            t.World.Settings.SetInt(WindowKeeper.XKey, 2000);
            t.World.Settings.SetInt(WindowKeeper.YKey, 20);
            t.World.Settings.SetInt(WindowKeeper.WidthKey, 600);
            t.World.Settings.SetInt(WindowKeeper.HeightKey, 900);
        }

        // What a host asks before its window exists: fresh, fitted; else the kept place, clamped.
        PixelRect open = WindowKeeper.PlaceFor(t.World.Settings, [s_laptop], s_laptop.Bounds);
        // The fresh case has nothing stored and gets the fitted window; the kept case is pulled
        // back from x 2000 to 766 and cut from 900 to 680 high.
        Assert.Equal(new PixelRect(x, y, width, height), open);

        HeadlessWindow window = t.Host.Window;
        window.SetMonitors(s_laptop);
        window.Move(open);
        t.World.GetService<WindowKeeper>();
        // The keeper still sends its request, but for the rectangle the window already has, so the
        // window does not jump. The text compared relies on how PixelRect formats itself.
        Assert.Equal(["place " + open], window.Requests);
        Assert.Equal(open, window.Bounds);
    }

    private static (int X, int Y, int Width, int Height) Kept(TestHost t)
    {
        SettingsStore s = t.World.Settings;
        return (s.GetInt(WindowKeeper.XKey), s.GetInt(WindowKeeper.YKey), s.GetInt(WindowKeeper.WidthKey), s.GetInt(WindowKeeper.HeightKey));
    }

    /// <summary>
    /// Holds all the keys down together during one step, so that a chord such as Alt and Enter is
    /// seen as one. The step after the release lets the same keys count as a new press next time.
    /// </summary>
    private static void Press(HeadlessHost host, Key[] keys)
    {
        foreach (Key key in keys)
        {
            host.KeyDown(key);
        }

        host.Step();
        foreach (Key key in keys)
        {
            host.KeyUp(key);
        }

        host.Step();
    }
}
