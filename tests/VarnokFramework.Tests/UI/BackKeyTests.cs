/*
 * Sends Escape through a headless host and checks which open panels hear it and when the
 * application is asked to quit. Each test builds its own PanelWorld and gives the panel manager a
 * KeyCodeTracker, often with a callback that counts the prompts. A press is followed by a Step so
 * that a frame handles it. The outcome is read from the panels' shared journal, where #1 is the
 * panel opened first, and from QuitRequested.
 */
using Engine.InputSystem;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>The back key from the top panel down, and "press again to quit" at the bottom.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Handling and blocking are independent. In the second row the top panel handles the key, yet
    /// the middle one still hears it and no prompt appears. In the third row the top only blocks:
    /// nobody below hears the key, but it counts as unhandled and prompts once.
    /// </summary>
    [Theory]
    [InlineData(BackKeyCodeResult.NONE, BackKeyCodeResult.NONE, true, false)]
    [InlineData(BackKeyCodeResult.PROCESS, BackKeyCodeResult.NONE, true, true)]
    [InlineData(BackKeyCodeResult.BLOCK, BackKeyCodeResult.NONE, false, false)]
    [InlineData(BackKeyCodeResult.NONE, BackKeyCodeResult.PROCESS_AND_BLOCK, true, true)]
    public void The_key_walks_down_until_a_block_and_only_an_unhandled_one_asks_to_press_again(
        BackKeyCodeResult top, BackKeyCodeResult middle, bool middleSees, bool handled)
    {
        using var w = new PanelWorld();
        int prompts = 0;
        w.Mgr.keyCodeTracker = new KeyCodeTracker(() => prompts++);
        w.OpenProbe(TestUI.Multi);
        ProbePanel mid = w.OpenProbe(TestUI.Multi);
        ProbePanel up = w.OpenProbe(TestUI.Multi);
        up.BackResult = top;
        mid.BackResult = middle;
        ProbePanel.Journal.Clear();

        w.Headless.PressKey(Key.Escape);
        w.Step();

        // The results are flags, and PROCESS_AND_BLOCK carries the BLOCK bit. In the fourth row #2
        // therefore hears the key while #1 does not.
        bool blockedAbove = (top & BackKeyCodeResult.BLOCK) != 0;
        bool blockedAtMiddle = (middle & BackKeyCodeResult.BLOCK) != 0;
        Assert.Equal(middleSees, ProbePanel.Journal.Contains("#2 back"));
        Assert.Equal(!blockedAbove && !blockedAtMiddle, ProbePanel.Journal.Contains("#1 back"));
        Assert.Contains("#3 back", ProbePanel.Journal);
        Assert.Equal(handled ? 0 : 1, prompts);
        Assert.False(w.World.QuitRequested);
    }

    [Fact]
    public void A_dialog_on_top_takes_the_key_and_closes()
    {
        using var w = new PanelWorld();
        int prompts = 0;
        w.Mgr.keyCodeTracker = new KeyCodeTracker(() => prompts++);
        w.OpenProbe(TestUI.Multi);
        w.Mgr.OpenDialogPanel(TestUI.Dialog, DialogShowType.Normal, true, null);
        w.Step();
        ProbePanel.Journal.Clear();

        w.Headless.PressKey(Key.Escape);
        w.Step();
        // The probe opened first is #1 and the dialog #2. Comparing the whole journal also shows
        // that #1 heard nothing.
        Assert.Equal(["#2 back", "#2 close"], ProbePanel.Journal);
        Assert.Single(w.Open);
        Assert.Equal(0, prompts);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(2.5, false)]
    public void Two_unhandled_presses_quit_only_within_two_seconds(double gap, bool quits)
    {
        using var w = new PanelWorld();
        // The prompt callback is optional; with null the tracker still counts the presses.
        w.Mgr.keyCodeTracker = new KeyCodeTracker(null);
        w.Headless.PressKey(Key.Escape);
        w.Step();
        w.Headless.Advance(gap, 0.25f);
        w.Headless.PressKey(Key.Escape);
        w.Step();
        Assert.Equal(quits, w.World.QuitRequested);
    }

    [Fact]
    public void A_second_press_fifty_seconds_later_across_a_minute_boundary_starts_over()
    {
        using var w = new PanelWorld();
        int prompts = 0;
        w.Mgr.keyCodeTracker = new KeyCodeTracker(() => prompts++);

        // First press at 58 s, second at 108 s: the seconds fields 58 and 48 differ by less than two.
        w.Headless.Advance(58.0 - w.World.Clock.RealTime, 0.25f);
        w.Headless.PressKey(Key.Escape);
        w.Step();
        w.Headless.Advance(50.0, 0.25f);
        w.Headless.PressKey(Key.Escape);
        w.Step();
        // Only 50 seconds of elapsed time may count here. On the seconds fields alone, 48 - 58 is
        // -10, which would pass a test for less than two.
        Assert.False(w.World.QuitRequested);
        // The late press ends the wait without starting another. Of the first three presses only
        // the first and third prompt, which gives 2, and the fourth quits.
        Assert.False(w.Mgr.keyCodeTracker!.isWaitingSecondPress);

        // The next press is a first one again; one right after it quits.
        w.Headless.PressKey(Key.Escape);
        w.Step();
        Assert.Equal(2, prompts);
        w.Headless.PressKey(Key.Escape);
        w.Step();
        Assert.True(w.World.QuitRequested);
    }

    [Fact]
    public void A_simulated_second_press_quits_whatever_the_gap()
    {
        using var w = new PanelWorld();
        KeyCodeTracker tracker = w.Mgr.keyCodeTracker = new KeyCodeTracker(null);
        tracker.SimulateKeyBack();
        w.Step();
        // Ten seconds is well past the limit of two that holds for key presses, yet the second
        // simulated press still quits.
        w.Headless.Advance(10, 0.25f);
        Assert.False(w.World.QuitRequested);
        tracker.SimulateKeyBack();
        w.Step();
        Assert.True(w.World.QuitRequested);
    }
}
