/*
 * Plays the whole game headlessly and checks what start-up, restarts, solved and lost levels and
 * adverts leave in the panels, the save folder and the log. A test builds a GameRun, which returns
 * once the entry or main panel is open, then taps and runs frames, and reads the outcome from the
 * open panels or from the records of SaveDataMgr.S. The helpers at the end bring a run to a common
 * starting point: a saved level, a level 2 board or an open advert wait. Restart makes the
 * managers and panels afresh, so a record or panel fetched before it belongs to the ended run and
 * has to be fetched again.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using Nonogram.Testing;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Data;
using VarnokFramework.Localisation;
using VarnokFramework.UI;
using VarnokFramework.Utils;

namespace App.Tests;

public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so this capture is in
    /// place before the case builds its run and sees the start-up lines too.
    /// </summary>
    private readonly LogCapture m_log = new(quiet: false);

    /// <summary>
    /// Runs after the test method has returned, when its own "using" has already ended the run, so
    /// the log is still captured while the run shuts down.
    /// </summary>
    public void Dispose()
    {
        m_log.Dispose();
    }

    [Fact]
    public void A_fresh_install_starts_in_order_opens_the_frame_of_level_1_and_writes_both_saves_encrypted()
    {
        using var run = new GameRun();

        // A line such as "init framework cost:0.25" is split into the step's name, before "
        // cost:", and its figure, after the first colon. The names must come in exactly this
        // order, with no fourth timed step.
        string[] costs = [.. m_log.Texts(LogKind.Info).Where(l => l.Contains(" cost:", StringComparison.Ordinal))];
        Assert.Equal(["init app env", "init framework", "init third lib"], costs.Select(l => l[..l.IndexOf(" cost:", StringComparison.Ordinal)]));
        // Parsed with the invariant culture, so a machine whose decimal sign is a comma reads the
        // same number.
        double[] times = [.. costs.Select(l => double.Parse(l[(l.IndexOf(':', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture))];
        // The figures may stay equal from one step to the next but not fall, which ties them to
        // the order of the steps.
        Assert.True(times[0] <= times[1] && times[1] <= times[2], string.Join(", ", times));
        Assert.Contains("start game:Start", m_log.Texts(LogKind.Info));

        // The geolocation service has no host here: it is off, which is no error and asks for no retry.
        Assert.DoesNotContain(m_log.Texts(LogKind.Error), l => l.Contains("location", StringComparison.Ordinal));
        Assert.Single(m_log.Texts(LogKind.Info), l => l.Contains("location lookup off", StringComparison.Ordinal));

        Assert.Null(run.Find(UIID.EnterPanel));
        Assert.Null(run.Panels.FindPanel(EngineUI.LogoPanel));
        // The run counts as started as soon as the main panel is open; the level panel may follow
        // some frames later, so it gets up to one second of game time.
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        Assert.Equal(1, ((LevelPanel)run.Find(UIID.LevelPanel)!).LevelConfig!.Id);
        Assert.Equal("Level 1", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);

        // The records reach the disk through frames, so two are run before the files are read.
        run.Host.StepFrames(2);
        string cache = Path.Combine(run.DataDir, "data", "cache");
        // One member of each file is enough to tell the two records apart: a fresh install stands
        // at level 1 with three hearts.
        foreach ((string file, string member, int value) in new[] { ("-663373590", "CurrentLevel", 1), ("350535429", "Health", 3) })
        {
            // The missing member name alone would also hold for an empty or garbled file, so the
            // text must decrypt with the game's own key to JSON holding the expected value.
            string text = File.ReadAllText(Path.Combine(cache, file));
            Assert.DoesNotContain(member, text, StringComparison.Ordinal);
            JsonObject json = JsonNode.Parse(EncryptUtil.UnAesStr(text, SaveDataConfig.aesKey, SaveDataConfig.aesIV))!.AsObject();
            Assert.Equal(value, (int)json[member]!);
        }
    }

    [Fact]
    public void A_fresh_installs_start_up_writes_its_settings_together_once_its_first_panel_has_been_shown()
    {
        // The run stops after the frame that opened the first panels: nothing is written before it is shown.
        using var run = new GameRun();
        // No file and held writes are checked together: the first shows that nothing has reached
        // the disk, the second that the store is holding it back.
        Assert.False(File.Exists(run.SettingsFile));
        Assert.True(run.World.Settings.WritesHeld);

        run.Host.Step();
        Assert.False(run.World.Settings.WritesHeld);
        // A second store opened on the same path answers from the file, not from what the running
        // game holds in memory.
        var written = new Engine.Storage.SettingsStore(run.SettingsFile);
        Assert.True(written.HasKey(VarnokFramework.Res.ResMgr.INNER_RES_PACKAGE));
        Assert.True(written.HasKey(VarnokFramework.Res.ResMgr.INNER_RES_BUILDTIME));
    }

    [Fact]
    public void A_fresh_install_whose_first_screens_were_read_ahead_starts_as_one_that_read_them_then_and_keeps_none()
    {
        string archives = Path.Combine(AppContext.BaseDirectory, "assets", ProjectPathConfig.assetsBundleRootFolder);
        // Hands over the log gathered so far and empties it, so that the next call returns only
        // what came after. It must be called once per run, while the run is alive.
        string[] Lines(GameRun run)
        {
            // Everything but the times and the run's own folder, which differ from run to run.
            string[] lines = [.. m_log.Entries.Where(e => !e.Text.Contains(" cost:", StringComparison.Ordinal)).Select(e => $"{e.Kind} {e.Text.Replace(run.DataDir, "DATA", StringComparison.Ordinal)}")];
            m_log.Clear();
            return lines;
        }

        string[] plain;
        using (var run = new GameRun())
        {
            run.Host.Step();
            plain = Lines(run);
        }

        int waiting = 0;
        // The prepare callback runs before the scene is built, so the templates are being read
        // ahead by the time the first panel asks for one.
        using (var run = new GameRun(prepare: _ => MainGame.Start.ApplicationMgr.PrepareFirstScreensAside(archives)))
        {
            // Every panel the fresh install opened took its template; the entry panel's waits until the start-up ends.
            Assert.Equal(1, Engine.Assets.AssetArchive.PreparedTemplatesWaiting);
            run.Host.Step();
            // Read while the run is still alive and checked after the block, so a zero means that
            // the start-up let the last template go, not that disposing the run did.
            waiting = Engine.Assets.AssetArchive.PreparedTemplatesWaiting;
            Assert.NotNull(run.Find(UIID.LevelPanel));
            Assert.Equal(plain, Lines(run));
        }

        Assert.Equal(0, waiting);
    }

    /// <summary>
    /// The first row has no board in progress and gets the new game group; the other two have one
    /// and try both buttons of the continue group. Level 1 in progress shows that a player still on
    /// the first level meets the entry too, where a fresh install goes straight to the frame.
    /// </summary>
    [Theory]
    [InlineData(12, false, "NewGame", "NewGame/NewGameBtn")]
    [InlineData(1, true, "ContinueGame", "ContinueGame/ContinueBtn")]
    [InlineData(7, true, "ContinueGame", "ContinueGame/RestartBtn")]
    public void A_returning_player_sees_the_entry_and_reaches_the_level_by_a_tap_after_a_restart(int level, bool inProgress, string group, string button)
    {
        using var run = new GameRun();
        // Two hearts differ from the three of a fresh install, so finding 2 after the restart
        // proves that the record was read back. It is set before SaveProgress, whose frame writes
        // it.
        SaveDataMgr.S.GetGameData().Health = 2;
        SaveProgress(run, level, inProgress);

        run.Restart();

        AbstractPanel enter = run.Find(UIID.EnterPanel)!;
        Assert.Null(run.Find(UIID.MainPanel));
        Assert.True(enter.SceneObject.Find(group)!.ActiveSelf);
        // The two groups exclude each other, so the one not expected must be hidden as well.
        Assert.False(enter.SceneObject.Find(group == "NewGame" ? "ContinueGame" : "NewGame")!.ActiveSelf);
        if (inProgress)
        {
            Assert.Equal($"Level {level}", enter.SceneObject.Find("ContinueGame/ContinueBtn/Level")!.GetComponent<Text>()!.Value);
            Assert.Equal($"{I18NMgr.S.GetCurrentLanguageStr("restartlevel")} {level}", enter.SceneObject.Find("ContinueGame/RestartBtn/Level")!.GetComponent<Text>()!.Value);
        }
        else
        {
            Assert.Equal($"Level {level}", enter.SceneObject.Find("NewGame/Level")!.GetComponent<Text>()!.Value);
        }

        Assert.Equal((2, inProgress), (SaveDataMgr.S.GetGameData().Health, SaveDataMgr.S.GetGameData().HasSaveData));

        run.Tap(UIID.EnterPanel, button);
        // The tap is followed by a frame before the panels are looked up, as the entry has to
        // close and the frame of the level to open.
        run.Host.Step();

        Assert.Null(run.Find(UIID.EnterPanel));
        Assert.Equal($"Level {level}", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("debug", true)]
    [InlineData("release", false)]
    public void The_entrys_debug_tools_show_in_debug_mode_only_and_a_typed_level_is_the_next_one_opened(string mode, bool tools)
    {
        // The mode goes through the program's own command line parser, so the row's word is tested
        // as a user would type it. The run keeps the options and offers them again to the host
        // that Restart makes.
        using var run = new GameRun(options: new RunOptions { AppMode = CommandLine.Parse(["--app-mode", mode], out _)!.AppMode });
        SaveProgress(run, 2, inProgress: false);
        run.Restart();

        AbstractPanel enter = run.Find(UIID.EnterPanel)!;
        Assert.Equal(tools, enter.SceneObject.Find("Debug")!.ActiveSelf);
        if (tools)
        {
            run.Tap(UIID.EnterPanel, "Debug/Input");
            // The saved level is 2, so a title of "Level 7" further down can only come from the
            // typed number.
            run.Host.Type("7");
            run.Host.Step();
            run.Tap(UIID.EnterPanel, "Debug/ConfirmLv");
            run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
            run.Host.Step();
            Assert.Equal("Level 7", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);
        }
    }

    /// <summary>
    /// 133 is the highest level accepted: 134, zero and a negative number are refused, and the
    /// saved level 2 is opened instead.
    /// </summary>
    [Theory]
    [InlineData("133", 133)]
    [InlineData("134", 2)]
    [InlineData("0", 2)]
    [InlineData("-4", 2)]
    public void The_debug_level_input_takes_only_a_level_the_game_has(string typed, int opened)
    {
        using var run = new GameRun(options: new RunOptions { AppMode = AppConfig.APP_MODE.DebugMode });
        SaveProgress(run, 2, inProgress: false);
        run.Restart();

        run.Tap(UIID.EnterPanel, "Debug/Input");
        run.Host.Type(typed);
        run.Host.Step();
        run.Tap(UIID.EnterPanel, "Debug/ConfirmLv");
        run.Host.Step();
        // The opened level doubles as the sign of a refusal, which works because no row types a
        // valid 2. A new row for level 2 would need a flag of its own.
        bool refused = opened == 2;
        // Checked in both directions: a refused number must be named in a warning, and an accepted
        // one must not be.
        Assert.Equal(refused, m_log.Texts(LogKind.Warning).Any(l => l.Contains($"no level {typed};", StringComparison.Ordinal)));
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));

        Assert.Equal(opened, ((LevelPanel)run.Find(UIID.LevelPanel)!).LevelConfig!.Id);
        Assert.Equal($"Level {opened}", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The advance stops at the last level, so 133 leads to 133 again. The rows also cover the
    /// three picture sizes, with one map shown for each.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Card/Map5")]
    [InlineData(7, 8, "Card/Map10")]
    [InlineData(133, 133, "Card/Map15")]
    public void The_success_panel_saves_the_advance_at_once_and_draws_the_picture_at_its_size(int solved, int next, string shown)
    {
        using var run = new GameRun();
        SaveDataMgr.S.GetUserData().CurrentLevel = solved;
        // A board in progress with one heart left: opening the success panel has to turn this into
        // no saved board and three hearts.
        GameData game = SaveDataMgr.S.GetGameData();
        (game.HasSaveData, game.Health) = (true, 1);
        List<ConfigLine> answer = LevelMgr.S.GetLvConfig(solved)!.Answer;
        // With the main panel closed here, the title checked after the tap on Next must come from
        // a panel opened since, not from one left standing.
        run.Panels.ClosePanelAsUIID(UIID.MainPanel);
        run.Panels.OpenPanel(UIID.SuccessPanel, answer);
        run.Host.StepFrames(2);

        Assert.Equal(next, SaveDataMgr.S.GetUserData().CurrentLevel);
        Assert.Equal((false, 3), (game.HasSaveData, game.Health));
        AbstractPanel success = run.Find(UIID.SuccessPanel)!;
        foreach (string map in new[] { "Card/Map5", "Card/Map10", "Card/Map15" })
        {
            Assert.Equal(map == shown, success.SceneObject.Find(map)!.ActiveSelf);
        }

        FinalMap picture = success.SceneObject.Find(shown)!.GetComponent<FinalMap>()!;
        for (int i = 0; i < answer.Count * answer.Count; i++)
        {
            bool filled = answer[i / answer.Count].Line[i % answer.Count] == 1;
            Assert.Equal(filled ? FinalMap.FilledColor : FinalMap.EmptyColor, picture.Images[i].Color);
        }

        run.Tap(UIID.SuccessPanel, "Next");
        run.Host.Step();
        Assert.Null(run.Find(UIID.SuccessPanel));
        Assert.Equal($"Level {next}", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);

        // Quitting after the success panel keeps the advance.
        run.Restart();
        Assert.Equal(next, SaveDataMgr.S.GetUserData().CurrentLevel);
        Assert.NotNull(run.Find(UIID.EnterPanel));
    }

    [Fact]
    public void A_board_left_in_the_middle_is_continued_after_a_restart_with_its_cells_and_hearts()
    {
        using var run = new GameRun();
        LevelPanel board = StartLevel2(run);
        // A tile with BeSure set is already settled, so only the others can still take a move.
        LevelTile[] open = [.. board.CurrentMap!.LevelTiles.Where(t => !t.BeSure)];
        // StartLevel2 leaves the board in square mode, so a tap on a tile whose answer is a square
        // is right and one on a cross costs a heart.
        LevelTile right = open.First(t => t.AnswerType == InputType.Square);
        LevelTile wrong = open.First(t => t.AnswerType == InputType.Cross);
        run.TapOn(right);
        run.TapOn(wrong);
        run.Host.Advance(1.5);
        Assert.Equal(2, SaveDataMgr.S.GetGameData().Health);

        run.Restart();

        Assert.True(run.Find(UIID.EnterPanel)!.SceneObject.Find("ContinueGame")!.ActiveSelf);
        run.Tap(UIID.EnterPanel, "ContinueGame/ContinueBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(2, board.LevelConfig!.Id);
        LevelTile[] tiles = [.. board.CurrentMap!.LevelTiles];
        // The restarted board has tiles of its own, so the old ones serve only for their line and
        // row.
        Assert.True(tiles.Single(t => t.Line == right.Line && t.Row == right.Row).BeSure);
        Assert.True(tiles.Single(t => t.Line == wrong.Line && t.Row == wrong.Row).BeSure);
        Assert.Equal(2, board.Hearts.Count(h => h.ActiveSelf));
        // The wrong tile is settled as well as the right one, so exactly two fewer are open: ten
        // would have become eight.
        Assert.Equal(open.Length - 2, tiles.Count(t => !t.BeSure));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_written_tells_the_player_once_and_the_moves_are_saved_once_it_can_be()
    {
        using var run = new GameRun();
        LevelPanel board = StartLevel2(run);
        LevelTile[] right = [.. board.CurrentMap!.LevelTiles.Where(t => !t.BeSure && t.AnswerType == InputType.Square).Take(3)];

        // A file where the save folder should be: no write can succeed, as root too.
        string cache = Path.Combine(run.DataDir, "data", "cache");
        Dictionary<string, byte[]> kept = Directory.GetFiles(cache).ToDictionary(f => f, File.ReadAllBytes);
        Directory.Delete(cache, recursive: true);
        File.WriteAllText(cache, "in the way");
        // Looked up from the same key as the game uses, so the drawn text can be searched for it
        // in whatever language the run has.
        string message = I18NMgr.S.GetCurrentLanguageStr(SaveDataMgr.SAVE_FAULT_KEY);
        Assert.DoesNotContain("no_", message, StringComparison.Ordinal);

        run.TapOn(right[0]);
        Assert.True(run.RunUntil(() => run.DrawnText().Contains(message, StringComparison.Ordinal), 1), run.DrawnText());
        Assert.True(SaveDataMgr.S.IsSaveFaulted);
        // The message has to be gone before the next move, or the check for a second showing would
        // find the first one.
        Assert.True(run.RunUntil(() => !run.DrawnText().Contains(message, StringComparison.Ordinal), 5));

        // Later moves fail to save too, silently for the player and with no new log line.
        run.TapOn(right[1]);
        // False here means that the message stayed away for the whole three seconds of game time.
        Assert.False(run.RunUntil(() => run.DrawnText().Contains(message, StringComparison.Ordinal), 3));
        Assert.Single(m_log.Errors, e => e.StartsWith("save data error:", StringComparison.Ordinal));

        // With the folder back as it was, the next move saves all three.
        File.Delete(cache);
        Directory.CreateDirectory(cache);
        foreach ((string file, byte[] bytes) in kept)
        {
            File.WriteAllBytes(file, bytes);
        }

        run.TapOn(right[2]);
        // TapOn has run one frame, which is enough for the save to succeed and clear the fault.
        Assert.False(SaveDataMgr.S.IsSaveFaulted);
        run.Restart();
        run.Tap(UIID.EnterPanel, "ContinueGame/ContinueBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        LevelTile[] tiles = [.. ((LevelPanel)run.Find(UIID.LevelPanel)!).CurrentMap!.LevelTiles];
        // The first two moves were made while saving failed, so finding them shows that they were
        // kept in memory and written along with the third.
        Assert.All(right, r => Assert.True(tiles.Single(t => t.Line == r.Line && t.Row == r.Row).BeSure));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_last_heart_opens_the_failure_panel_which_restarts_or_buys_one_heart_with_an_advert(bool buy)
    {
        using var run = new GameRun();
        LevelPanel board = StartLevel2(run);
        // In square mode each of these three is a mistake, which takes the health from 3 to 0.
        LevelTile[] wrong = [.. board.CurrentMap!.LevelTiles.Where(t => !t.BeSure && t.AnswerType == InputType.Cross).Take(3)];
        foreach (LevelTile tile in wrong)
        {
            run.TapOn(tile);
            run.Host.Advance(1.2);
        }

        Assert.NotNull(run.Find(UIID.FailedPanel));
        Assert.Equal(0, SaveDataMgr.S.GetGameData().Health);
        if (!buy)
        {
            run.Tap(UIID.FailedPanel, "Card/Restart");
            run.Host.Step();
            Assert.Null(run.Find(UIID.FailedPanel));
            Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);
            Assert.False(board.GameOver);
            // Looked up again by line and row in the current map, so the check holds whether or
            // not the restart made new tiles.
            Assert.All(wrong, t => Assert.False(board.CurrentMap!.LevelTiles.Single(n => n.Line == t.Line && n.Row == t.Row).BeSure));
            Assert.Equal(3, board.Hearts.Count(h => h.ActiveSelf));
            return;
        }

        run.Tap(UIID.FailedPanel, "Card/GetHealth");
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(ads.Showing?.IsRewarded);
        // Waits until the advert both can be closed and counts as watched, so that closing it
        // earns the heart.
        Assert.True(run.RunUntil(() => ads.CanClose && ads.Watched, 10));
        // The close button belongs to the advert layer, not to a panel with a UIID, so Tap cannot
        // reach it and its middle is worked out here.
        RectF close = RectTransform.Of(ads.CloseButton!).ScreenRect(run.World.ScreenHeight);
        run.Host.Tap(close.X + (close.Width / 2f), close.Y + (close.Height / 2f));
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is null, 2));
        // The advert gives one heart, not a full three, and the board stays in progress.
        Assert.Equal((1, true), (SaveDataMgr.S.GetGameData().Health, SaveDataMgr.S.GetGameData().HasSaveData));
        Assert.Equal(1, board.Hearts.Count(h => h.ActiveSelf));
        Assert.False(board.GameOver);
    }

    [Fact]
    public void The_back_button_of_the_frame_returns_to_the_entry()
    {
        // A complete run comes and goes first, so the run under test starts in a process that has
        // already hosted one.
        using (new GameRun())
        {
        }

        m_log.Clear();
        using var run = new GameRun();
        // A fresh install opens the frame without showing the entry, so the entry found below must
        // have been opened by this tap.
        run.Tap(UIID.MainPanel, "TopBar/Back");
        run.Host.StepFrames(2);

        Assert.Null(run.Find(UIID.MainPanel));
        Assert.Null(run.Find(UIID.GuidePanel));
        Assert.NotNull(run.Find(UIID.EnterPanel));
    }

    [Fact]
    public void The_advert_wait_gives_up_after_five_seconds_of_the_games_clock_with_the_no_advert_message()
    {
        // The host's clock runs five seconds in a few milliseconds of wall time: only a wait timed
        // on the game's clock, which a wall clock set back cannot hold, gives up here.
        using var run = new GameRun(ads: StandInSettings.Default with { Fill = 0 });
        // With Fill at 0 no advert becomes ready, so the wait can end only by giving up.
        AbstractPanel wait = OpenAdvertWait(run);

        // Just short of the limit the very same panel must still be open. The next check allows
        // one second more, which places the end between 4.9 and 5.9 seconds.
        run.Host.Advance(4.9);
        Assert.Same(wait, run.Find(UIID.AdLoadingPanel));

        Assert.True(run.RunUntil(() => run.Find(UIID.AdLoadingPanel) is null, 1.0));
        string noAds = I18NMgr.S.GetCurrentLanguageStr("NoAds");
        Assert.True(run.RunUntil(() => run.DrawnText().Contains(noAds, StringComparison.Ordinal), 1.0), run.DrawnText());
        Assert.Null(AdLayer.For(run.World).Showing);
    }

    [Fact]
    public void An_advert_that_becomes_ready_while_waiting_is_shown_within_half_a_second_and_the_wait_closes()
    {
        using var run = new GameRun(ads: StandInSettings.Default with { Latency = 2 });
        AbstractPanel wait = OpenAdvertWait(run);
        double opened = run.World.Clock.RealTime;

        Assert.True(run.RunUntil(() => run.Find(UIID.AdLoadingPanel) is null, 5));
        double waited = run.World.Clock.RealTime - opened;

        // The upper bound is the two seconds of latency, the half second allowed for noticing the
        // advert and a tenth to spare. The lower one is under two seconds, which leaves room for
        // loading that began before the wait opened.
        Assert.InRange(waited, 1.0, 2.6);
        Assert.True(AdLayer.For(run.World).Showing?.IsRewarded);
        // The failure panel stays beneath the advert, since the heart has not been earned yet.
        Assert.NotNull(run.Find(UIID.FailedPanel));
    }

    // The records as a player at this level left them, written at the end of a frame.
    private static void SaveProgress(GameRun run, int level, bool inProgress)
    {
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        // The frame below writes the records marked dirty, so a field that the caller changed
        // earlier on either of them, such as Health, is saved with these.
        SaveDataMgr.S.GetUserData().SetDataDirty();
        SaveDataMgr.S.GetGameData().HasSaveData = inProgress;
        SaveDataMgr.S.GetGameData().Level = level;
        SaveDataMgr.S.GetGameData().SetDataDirty();
        run.Host.Step();
    }

    // Level 2 as a new game from the entry, after a restart, in square mode chosen by its switch.
    private static LevelPanel StartLevel2(GameRun run)
    {
        SaveProgress(run, 2, inProgress: false);
        // The fresh run has already opened level 1; only a new start reads the saved level 2 and
        // shows the entry.
        run.Restart();
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(2, board.LevelConfig!.Id);
        // Callers count on square mode when they choose right and wrong tiles, so it is set by its
        // switch and then checked.
        run.TapOn(board.SquareSwitch!);
        Assert.Equal(InputType.Square, board.CurInputTYpe);
        return board;
    }

    // The failure panel over the frame, its advert button tapped while no advert is ready.
    private static AbstractPanel OpenAdvertWait(GameRun run)
    {
        // Opened directly, without losing three hearts on a board, as only its advert button
        // matters here.
        run.Panels.OpenPanel(UIID.FailedPanel);
        run.Host.Step();
        run.Tap(UIID.FailedPanel, "Card/GetHealth");
        // No frame runs between the tap and this lookup, so the wait must already be open when Tap
        // returns.
        return run.Find(UIID.AdLoadingPanel) ?? throw new InvalidOperationException("the advert wait did not open");
    }
}
