/*
 * Plays the settings dialog, the command line's one-run choices and the kept window place through
 * complete starts and restarts of the game. Four of the tests drive a GameRun: they tap panels by
 * id and node path, call Restart, and read the effect from the dialog, the managers, the window or
 * the settings file. The fifth runs the program itself through ProgramRunner and inspects its
 * output and stored file. The monitors come from a field that the start-up callback reads when it
 * runs, so a test changes the field before the start that should see the change. The helpers at
 * the end open the dialog and read its labels.
 */
using System.Text.Json.Nodes;
using Engine.InputSystem;
using Engine.UI;
using Engine.Windowing;
using MainGame.Defines;
using MainGame.Panels;
using VarnokFramework.Audio;
using VarnokFramework.Config;
using VarnokFramework.Localisation;
using VarnokFramework.Native;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The settings dialog and the kept window, played through the whole program on the headless host.</summary>
public sealed class SettingsAndWindowTests
{
    /// <summary>
    /// The second rectangle is the usable area, here 48 pixels shorter than the monitor. A window
    /// is fitted into the usable area, while full screen takes the whole of the first rectangle.
    /// </summary>
    private static readonly DisplayMonitor s_laptop = new(new PixelRect(0, 0, 1366, 768), new PixelRect(0, 0, 1366, 720));
    private static readonly DisplayMonitor s_desk = new(new PixelRect(0, 0, 1920, 1080), new PixelRect(0, 0, 1920, 1032));
    /// <summary>
    /// Its left edge is 1920, just where s_desk ends, so an x of 2000 lies 80 pixels into this
    /// monitor.
    /// </summary>
    private static readonly DisplayMonitor s_beside = new(new PixelRect(1920, 0, 1280, 1024), new PixelRect(1920, 0, 1280, 976));

    /// <summary>
    /// The lambdas given to GameRun capture this field and not its value of the moment, so a new
    /// array assigned before Restart is what the next start is given.
    /// </summary>
    private DisplayMonitor[] m_monitors = [s_laptop];

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them. The device
    /// language is reached through a static, and the English labels and defaults expected below
    /// depend on it.
    /// </summary>
    public SettingsAndWindowTests() => DesktopDevice.Current.Language = "en";

    [Fact]
    public void The_settings_dialogs_switches_take_effect_at_once_and_survive_a_restart()
    {
        using var run = new GameRun(host => host.Window.SetMonitors(m_monitors));
        SettingsPanel dialog = OpenFromTheEntry(run);
        // The starting state is checked first; without it, a switch that was already off would
        // make the checks after the taps meaningless.
        Assert.Equal(("On", "On", "Off"), (State(dialog, "Sound"), State(dialog, "Music"), State(dialog, "FullScreen")));
        Assert.Equal([AllLanguage.English], Chosen(dialog));

        run.Tap(UIID.SettingsPanel, "Card/Sound/Switch");
        run.Tap(UIID.SettingsPanel, "Card/Music/Switch");
        run.Tap(UIID.SettingsPanel, "Card/FullScreen/Switch");
        run.Tap(UIID.SettingsPanel, "Card/LanFrench");

        Assert.Equal((false, false), (AudioMgr.S!.isSoundEnable, AudioMgr.S.isMusicEnable));
        Assert.True(run.Host.Window.FullScreen);
        // Full screen covers the monitor's 768 rows, not the 720 of the usable area.
        Assert.Equal(s_laptop.Bounds, run.Host.Window.Bounds);
        Assert.Equal(AllLanguage.French, I18NMgr.S.language);
        // The same dialog object is read again without being reopened, so its labels must have
        // been retranslated in place, and the switch words are now French.
        Assert.Equal(("Désactivé", "Désactivé", "Activé"), (State(dialog, "Sound"), State(dialog, "Music"), State(dialog, "FullScreen")));
        Assert.Equal([AllLanguage.French], Chosen(dialog));
        Assert.Equal("Paramètres", Label(dialog, "Card/Title"));

        // F11 while the dialog is open: the switch follows the window.
        run.Host.PressKey(Key.F11);
        Assert.False(run.Host.Window.FullScreen);
        Assert.Equal("Désactivé", State(dialog, "FullScreen"));
        run.Host.PressKey(Key.F11);
        Assert.Equal("Activé", State(dialog, "FullScreen"));

        // Esc closes the dialog and nothing else: the entry stays, and no "press again to quit" shows.
        run.Host.PressKey(Key.Escape);
        // Closing is allowed to take some time, so the test runs on until the panel is gone and
        // fails if that takes longer than the limit.
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is null, 2));
        Assert.NotNull(run.Find(UIID.EnterPanel));
        Assert.Null(run.Find(UIID.FloatMessagePanel));

        // The entry's labels made in code follow the language too, not only its translated ones.
        Assert.Equal(("Continuer", "Niveau 1", "Recommencer le niveau 1"), (Label(run.Find(UIID.EnterPanel)!, "ContinueGame/ContinueBtn/Label"), Label(run.Find(UIID.EnterPanel)!, "ContinueGame/ContinueBtn/Level"), Label(run.Find(UIID.EnterPanel)!, "ContinueGame/RestartBtn/Level")));

        // Everything checked from here on has to come from what the first run stored, since the
        // test sets nothing again. The dialog is also opened and fetched anew instead of using the
        // earlier reference.
        run.Restart();
        Assert.Equal((false, false), (AudioMgr.S!.isSoundEnable, AudioMgr.S.isMusicEnable));
        Assert.Equal(AllLanguage.French, I18NMgr.S.language);
        Assert.True(run.Host.Window.FullScreen);
        dialog = OpenFromTheEntry(run);
        Assert.Equal(("Désactivé", "Désactivé", "Activé"), (State(dialog, "Sound"), State(dialog, "Music"), State(dialog, "FullScreen")));
        Assert.Equal([AllLanguage.French], Chosen(dialog));

        // Back on: and so after the next start too.
        run.Tap(UIID.SettingsPanel, "Card/Sound/Switch");
        run.Tap(UIID.SettingsPanel, "Card/LanJapanese");
        run.Tap(UIID.SettingsPanel, "Card/Close");
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is null, 2));
        run.Restart();
        // Sound was switched back on and music was left alone, so the mixed result (true, false)
        // shows that the two switches are kept separately.
        Assert.Equal((true, false, AllLanguage.Japanese), (AudioMgr.S!.isSoundEnable, AudioMgr.S.isMusicEnable, I18NMgr.S.language));
    }

    [Fact]
    public void The_level_panels_bar_opens_the_dialog_over_the_board_and_Esc_closes_it_back_to_the_board()
    {
        using var run = new GameRun(host => host.Window.SetMonitors(m_monitors));
        // The guide lies over the board on this first start, so it is dismissed before the bar
        // beneath is tapped.
        run.Tap(UIID.GuidePanel, "Skip");
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is null, 2));

        run.Tap(UIID.LevelPanel, "Settings");
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is not null, 1));
        run.Host.Advance(0.5);
        run.Tap(UIID.SettingsPanel, "Card/LanSpanish");
        Assert.Equal("Ajustes", Label(run.Find(UIID.SettingsPanel)!, "Card/Title"));
        // The panels under the dialog must change language while it is still open, not just the
        // dialog itself.
        Assert.Equal("Ajustes", Label(run.Find(UIID.LevelPanel)!, "Settings"));
        Assert.Equal("Nivel 1", Label(run.Find(UIID.MainPanel)!, "TopBar/Level"));

        run.Host.PressKey(Key.Escape);
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is null, 2));
        Assert.NotNull(run.Find(UIID.LevelPanel));
        Assert.NotNull(run.Find(UIID.MainPanel));
        // Esc must be used up by the dialog: had it reached the board too, the entry panel could
        // have come up.
        Assert.Null(run.Find(UIID.EnterPanel));
    }

    [Fact]
    public void Mute_and_a_language_of_the_command_line_choose_for_one_run_and_are_not_kept()
    {
        using var run = new GameRun(host => host.Window.SetMonitors(m_monitors));
        // An ordinary start and restart come first, so the run with options opens on a data folder
        // that has already been used.
        run.Restart();
        // Options take effect at the next Restart, so they are set before it, and cleared again
        // before the plain start further down.
        run.Options = new RunOptions { Muted = true, Language = AllLanguage.Japanese };
        run.Restart();

        SettingsPanel dialog = OpenFromTheEntry(run);
        Assert.Equal(("オフ", "オフ"), (State(dialog, "Sound"), State(dialog, "Music")));
        Assert.Equal([AllLanguage.Japanese], Chosen(dialog));
        run.Tap(UIID.SettingsPanel, "Card/Close");
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is null, 2));
        // The run goes on for a while after the dialog closes, so a late write of the one-run
        // choices would show up in the checks below.
        run.Host.Advance(1);

        run.Options = null;
        run.Restart();
        Assert.Equal((true, true, AllLanguage.English), (AudioMgr.S!.isSoundEnable, AudioMgr.S.isMusicEnable, I18NMgr.S.language));
        JsonObject settings = ReadSettings(run);
        // A missing entry gives null here, and so a failed comparison instead of an exception.
        Assert.Equal("English", (string?)settings["save_lan"]?["string"]);
        // The key itself must be absent. A stored "on" would be wrong as well, because nobody
        // touched the switches.
        Assert.False(settings.ContainsKey(AudioMgr.SOUND_STATE_RECORD_KEY), settings.ToJsonString());
        Assert.False(settings.ContainsKey(AudioMgr.MUSIC_STATE_RECORD_KEY), settings.ToJsonString());
    }

    [Fact]
    public void The_program_started_muted_in_another_language_keeps_neither()
    {
        string data = Path.Combine(Path.GetTempPath(), "nonogram-once-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int exit, string output) = ProgramRunner.Run(window: false, "--headless", "--frames", "240", "--mute", "--lang", "de", "--data-dir", data);
            Assert.True(exit == 0, output);
            // Proves that --lang was obeyed; otherwise the absence of German from the settings
            // would prove nothing.
            Assert.Contains("[language]=German", output, StringComparison.Ordinal);
            // Throws if the program wrote no settings file, so this test also requires that one
            // exists.
            string settings = File.ReadAllText(Path.Combine(data, "config", "settings.json"));
            Assert.DoesNotContain("German", settings, StringComparison.Ordinal);
            Assert.DoesNotContain(AudioMgr.SOUND_STATE_RECORD_KEY, settings, StringComparison.Ordinal);
            Assert.DoesNotContain(AudioMgr.MUSIC_STATE_RECORD_KEY, settings, StringComparison.Ordinal);
        }
        finally
        {
            // The run may have failed before it made the folder, and deleting a missing folder
            // would hide the real failure behind another exception.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void The_window_fits_the_screen_first_then_comes_back_where_it_was_left_clamped_to_the_monitors_present()
    {
        // Set before the GameRun is made, because the first start already places the window by
        // these monitors.
        m_monitors = [s_desk, s_beside];
        using var run = new GameRun(host => host.Window.SetMonitors(m_monitors));

        // A fresh install: as tall as the desk's usable area allows, centred, every control of the board inside it.
        Assert.Equal(new PixelRect(681, 40, 558, 992), run.Host.Window.Bounds);
        // The place follows from the desk's usable 1920 x 1032: the height is 1032 - 40 = 992, the
        // width 992 x 9 / 16 = 558, and the left edge (1920 - 558) / 2 = 681.
        Assert.Equal((558, 992), (run.World.ScreenWidth, run.World.ScreenHeight));
        AssertEveryButtonOnScreen(run, UIID.LevelPanel);

        // The player drags it onto the second monitor and makes it smaller; then quits.
        run.Host.Window.Move(new PixelRect(2000, 100, 450, 800));
        // One frame runs between the move and the restart, so the program has a chance to see the
        // new place before it quits.
        run.Host.Step();
        run.Restart();
        Assert.Equal(new PixelRect(2000, 100, 450, 800), run.Host.Window.Bounds);
        // Exactly one request is allowed: the window must go straight to its kept place, not open
        // elsewhere and then move.
        Assert.Equal(["place 450 x 800 at (2000, 100)"], run.Host.Window.Requests);

        // Full screen is kept too, and the place under it.
        run.Host.PressKey(Key.F11);
        Assert.True(run.Host.Window.FullScreen);
        // Full screen goes to the monitor the window is on, here the second one, and covers its
        // whole bounds.
        Assert.Equal(s_beside.Bounds, run.Host.Window.Bounds);
        run.Restart();
        Assert.True(run.Host.Window.FullScreen);
        run.Host.PressKey(Key.F11);
        // Leaving full screen after a restart must give back the windowed place, so that place may
        // not have been overwritten by the monitor's bounds.
        Assert.Equal(new PixelRect(2000, 100, 450, 800), run.Host.Window.Bounds);

        // The second monitor is gone and the laptop's is small: the window comes back on it, whole.
        m_monitors = [s_laptop];
        run.Restart();
        // On the usable 1366 x 720 the width of 450 still fits, but the height is cut from 800 to
        // 720 - 40 = 680. The left edge is pulled in from 2000 to 1366 - 450 = 916, and the top
        // moves from 100 to 40.
        Assert.Equal(new PixelRect(916, 40, 450, 680), run.Host.Window.Bounds);
        AssertEveryButtonOnScreen(run, UIID.EnterPanel);
    }

    /// <summary>
    /// Needs either the entry panel or the board to be up; from the board it goes back to the entry
    /// first. It returns once the dialog exists and has had a further 0.5 to run, so callers can
    /// tap at once.
    /// </summary>
    private static SettingsPanel OpenFromTheEntry(GameRun run)
    {
        if (run.Find(UIID.EnterPanel) is null)
        {
            run.Tap(UIID.MainPanel, "TopBar/Back");
            run.Host.StepFrames(2);
        }

        run.Tap(UIID.EnterPanel, "SettingsBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.SettingsPanel) is not null, 1));
        run.Host.Advance(0.5);
        return (SettingsPanel)run.Find(UIID.SettingsPanel)!;
    }

    /// <summary>
    /// Takes the first Text on the node or below it, so the path may name a button instead of its
    /// label. A wrong path ends in a null reference, which fails the test.
    /// </summary>
    private static string Label(AbstractPanel panel, string path) => panel.SceneObject.Find(path)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// The result is the translated word, so the expected value depends on the current language:
    /// "On", "Activé" or "オフ".
    /// </summary>
    private static string State(SettingsPanel dialog, string row) => Label(dialog, $"Card/{row}/Switch/Label");

    /// <summary>
    /// Returns all the languages whose toggle is on, so comparing with a one-element array also
    /// proves that no second one stayed lit. French, for example, is looked up at Card/LanFrench.
    /// </summary>
    private static AllLanguage[] Chosen(SettingsPanel dialog) =>
        [.. SettingsPanel.Languages.Where(l => dialog.SceneObject.Find("Card/Lan" + l)!.GetComponent<Toggle>()!.IsOn)];

    private static JsonObject ReadSettings(GameRun run)
    {
        // Settings may still be waiting in memory, so they are flushed before the file is read.
        run.World.Settings.FlushIfDirty();
        return JsonNode.Parse(File.ReadAllText(run.World.Folders.SettingsFile))!.AsObject();
    }

    // Every button and switch of the panel lies inside the window, and is at least 24 pixels tall.
    private static void AssertEveryButtonOnScreen(GameRun run, UIID id)
    {
        run.Host.Step();
        var selectables = new List<Selectable>();
        run.Find(id)!.SceneObject.GetComponentsInChildren(selectables);
        // Without this, a panel with no selectables would pass the loop below unchecked.
        Assert.NotEmpty(selectables);
        // Hidden or disabled controls cannot be used by the player, so they may lie anywhere.
        foreach (Selectable s in selectables.Where(s => s.IsActiveAndEnabled))
        {
            Engine.Drawing.RectF r = RectTransform.Of(s.SceneObject).ScreenRect(run.World.ScreenHeight);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= run.World.ScreenWidth && r.Bottom <= run.World.ScreenHeight, $"{s.SceneObject.Path} at {r} is off the {run.World.ScreenWidth} x {run.World.ScreenHeight} window");
            Assert.True(r.Height >= 24, $"{s.SceneObject.Path} is {r.Height} pixels tall");
        }
    }
}
