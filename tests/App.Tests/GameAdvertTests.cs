using Engine.Diagnostics;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using MainGame.Panels;
using Nonogram.Testing;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Localisation;

namespace App.Tests;

/// <summary>The game's adverts and analytics reports, seen from the stand-in services while playing.</summary>
public sealed class GameAdvertTests : IDisposable
{
    private readonly LogCapture m_log = new(quiet: false);
    /// <summary>
    /// Guarded by a lock on the list itself, for adding, clearing and copying alike.
    /// </summary>
    private readonly List<AnalyticsLine> m_lines = [];
    /// <summary>
    /// Filled only while m_onLine is set. StartNewGame clears m_lines but not this list, so set
    /// m_onLine after the game has been started.
    /// </summary>
    private readonly List<(AnalyticsLine Line, object? Seen)> m_seen = [];

    // What a test looks at when a line is recorded, kept beside the line.
    private Func<AnalyticsLine, object?>? m_onLine;

    public GameAdvertTests()
    {
        // The event is static and outlives the test, so Dispose must unsubscribe or this instance
        // would go on collecting lines from later tests.
        AnalyticsLog.Recorded += OnLine;
    }

    public void Dispose()
    {
        AnalyticsLog.Recorded -= OnLine;
        m_log.Dispose();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Solving_level_3_or_later_shows_an_interstitial_and_solving_level_2_does_not(int level, bool shown)
    {
        using var run = new GameRun(options: new RunOptions { AppMode = AppConfig.APP_MODE.DebugMode });
        LevelPanel board = StartNewGame(run, level);
        AdLayer ads = AdLayer.For(run.World);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);

        // The board is solved by hints alone. Checking before each tap that no advert is showing
        // makes sure that the one seen later comes from solving the level, not from the hint
        // button.
        while (!board.GameOver)
        {
            Assert.Null(ads.Showing);
            run.TapOn(board.HintButton!);
        }

        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 1));

        // The finished picture is shown for a while before any interstitial covers it.
        run.Host.Advance(SuccessPanel.INTER_DELAY_SECONDS - 0.3);
        Assert.Null(ads.Showing);
        run.Host.Advance(0.5);
        if (shown)
        {
            // Both kinds of advert are a FullScreenAd, so IsRewarded is what tells an interstitial
            // from a rewarded video.
            Assert.False(Assert.IsAssignableFrom<FullScreenAd>(ads.Showing).IsRewarded);
        }
        else
        {
            Assert.Null(ads.Showing);
        }
    }

    [Fact]
    public void Leaving_the_solved_picture_before_its_time_brings_the_interstitial_at_once()
    {
        using var run = new GameRun(options: new RunOptions { AppMode = AppConfig.APP_MODE.DebugMode });
        LevelPanel board = StartNewGame(run, 4);
        AdLayer ads = AdLayer.For(run.World);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        while (!board.GameOver)
        {
            run.TapOn(board.HintButton!);
        }

        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 1));
        // This wait has to stay shorter than INTER_DELAY_SECONDS, or the timer rather than the tap
        // on the next-level button could bring the advert.
        run.Host.Advance(0.3);
        Assert.Null(ads.Showing);

        run.TapOn(((SuccessPanel)run.Find(UIID.SuccessPanel)!).NextLevelButton!);
        // A single frame is allowed, so an interstitial that still waited for its delay would fail
        // here.
        run.Host.Step();

        Assert.False(Assert.IsAssignableFrom<FullScreenAd>(ads.Showing).IsRewarded);
    }

    /// <summary>
    /// A null token means that no milestone report is expected; level 11 checks that passing beyond
    /// 10 doesn't report 10 again.
    /// </summary>
    [Theory]
    [InlineData(10, AdjustEventToken.Pass_Level_10)]
    [InlineData(11, null)]
    [InlineData(5, AdjustEventToken.Pass_Level_5)]
    public void Opening_a_level_reports_it_to_Firebase_and_the_milestone_levels_to_Adjust(int level, string? token)
    {
        using var run = new GameRun();
        StartNewGame(run, level);
        // Firebase lines are recorded only after its delay, so reading them sooner could miss the
        // start report.
        run.Host.Advance(StandInSettings.Default.FirebaseDelay + 0.5);

        AnalyticsLine start = Assert.Single(Lines(), l => l.Name == ReportPointName.Start_Game_Level);
        Assert.Equal(AnalyticsLog.Firebase, start.Service);
        // The cast matters: the values are compared as boxed objects, and a boxed int 10 doesn't
        // equal a boxed long 10.
        Assert.Equal(new Dictionary<string, object> { ["Level"] = (long)level }, start.Params);
        string[] milestones = [AdjustEventToken.Pass_Level_5, AdjustEventToken.Pass_Level_10, AdjustEventToken.Pass_Level_20, AdjustEventToken.Pass_Level_30];
        // Only the four milestone tokens are kept, so other Adjust reports don't disturb the
        // comparison. Level 10 must give its own token alone, without the one for level 5.
        string[] adjust = [.. Lines().Where(l => l.Service == AnalyticsLog.Adjust && milestones.Contains(l.Name)).Select(l => l.Name)];
        Assert.Equal(token is null ? [] : [token], adjust);
    }

    [Fact]
    public void With_no_hint_left_a_watched_advert_pays_for_one_revealed_line_and_the_count_stays_at_zero()
    {
        using var run = new GameRun();
        LevelPanel board = StartNewGame(run, 7);
        SaveDataMgr.S.GetGameData().HintNums = 0;
        // Changing the save data alone doesn't rebuild the board; continuing the level makes it
        // read the new count, and at zero the hint label shows "Ad" in place of a number.
        board.StartLevel(7, isContinue: true);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        Assert.Equal("Ad", board.HintNumsText!.Value);
        // Resolved cells and complete clues are counted before the tap, as the baseline that the
        // advert's hint has to raise.
        int resolved = board.CurrentMap!.LevelTiles.Count(t => t.BeSure);
        int complete = CompleteClues(board);

        run.TapOn(board.HintButton!);
        // The stand-in's callbacks come from its own thread: when the advert's load had not landed
        // yet, the advert-wait panel shows it a few frames later.
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(run.RunUntil(() => ads.Showing?.IsRewarded == true, 2));
        // Nothing may be revealed while the advert is still on screen; the hint is paid once it
        // has been watched and closed.
        Assert.Equal(resolved, board.CurrentMap.LevelTiles.Count(t => t.BeSure));
        Assert.True(run.RunUntil(() => ads.Watched && ads.CanClose, StandInSettings.Default.Watch + 1));
        run.TapOn(ads.CloseButton!);

        // The reward arrives some frames after the close, so the board is polled for up to a
        // second. On failure the last ten info messages are printed.
        Assert.True(run.RunUntil(() => CompleteClues(board) > complete, 1), "the advert's hint revealed nothing\n" + string.Join("\n", m_log.Texts(LogKind.Info).TakeLast(10)));
        Assert.Null(ads.Showing);
        Assert.True(board.CurrentMap.LevelTiles.Count(t => t.BeSure) > resolved);
        // The hint earned is spent at once on the revealed line, so the stored count ends at zero
        // and the label still offers an advert.
        Assert.Equal((0, "Ad"), (SaveDataMgr.S.GetGameData().HintNums, board.HintNumsText.Value));
        AnalyticsLine hint = Assert.Single(Lines(), l => l.Name == ReportPointName.Hint_Game_Level);
        // Ads = 1 marks the hint as paid for by an advert.
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 7L, ["Ads"] = 1L }, hint.Params);
    }

    // The stand-in's advert and banner are drawn by the program, so they speak the player's language.
    [Theory]
    [InlineData(AllLanguage.German)]
    [InlineData(AllLanguage.Japanese)]
    public void The_rewarded_advert_and_the_banner_are_in_the_games_language(AllLanguage language)
    {
        using var run = new GameRun();
        // The language is chosen before StartNewGame restarts the game, so it must also survive
        // that restart for the texts below to match.
        I18NMgr.S.ChangeLanguage(language);
        LevelPanel board = StartNewGame(run, 7);
        SaveDataMgr.S.GetGameData().HintNums = 0;
        board.StartLevel(7, isContinue: true);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        run.TapOn(board.HintButton!);
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(ads.Showing?.IsRewarded);
        run.Host.Step();

        // Looks the text up in the language under test, not the current one, so a game that fell
        // back to another language can't make both sides agree.
        string Say(string key, params object[] args) => I18NMgr.S.GetFormatLanguageStr(language, key, args);
        // Collects the text values under one root. Single throws if that root is missing or
        // appears twice.
        List<string> Shown(string root)
        {
            var texts = new List<Engine.UI.Text>();
            run.World.Roots.Single(r => r.Name == root).GetComponentsInChildren(texts);
            return [.. texts.Select(t => t.Value)];
        }

        Assert.Equal(Say("ad_banner"), Assert.Single(Shown("[AdBanner]")));
        List<string> advert = Shown("[AdOverlay]");
        Assert.Contains(Say("ad_label"), advert);
        Assert.Contains(Say("ad_demo"), advert);
        // Only one frame has passed since the advert was seen, so the countdown should still show
        // the full watch time.
        Assert.Contains(Say("ad_reward_in", StandInSettings.Default.Watch), advert);
        Assert.True(run.RunUntil(() => ads.Watched && ads.CanClose, StandInSettings.Default.Watch + 1));
        run.Host.Step();
        Assert.Contains(Say("ad_reward"), Shown("[AdOverlay]"));
        Assert.Contains(Say("ad_close"), Shown("[AdOverlay]"));
        // Without this, a missing translation that fell back to English would pass the checks
        // above, because both sides would hold the same English text.
        Assert.NotEqual(I18NMgr.S.GetFormatLanguageStr(AllLanguage.English, "ad_close"), Say("ad_close"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advert_closed_before_its_reward_changes_nothing_and_says_the_reward_needs_the_whole_video(bool forHint)
    {
        using var run = new GameRun();
        LevelPanel board = StartWithNone(run, forHint);
        int resolved = board.CurrentMap!.LevelTiles.Count(t => t.BeSure);

        AskForReward(run, board, forHint);
        // The stand-in's callbacks come from its own thread: when the advert's load had not landed
        // yet, the advert-wait panel shows it a few frames later.
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(run.RunUntil(() => ads.Showing?.IsRewarded == true, 2));
        // The advert can be closed after the skip time, which comes before the watch time. The
        // next check confirms that the close falls in that gap, where no reward is due.
        Assert.True(run.RunUntil(() => ads.CanClose, StandInSettings.Default.Skip + 1));
        Assert.False(ads.Watched);
        run.TapOn(ads.CloseButton!);

        string noReward = I18NMgr.S.GetCurrentLanguageStr(RewardedAdvert.NO_REWARD_KEY);
        // If both messages read the same, finding one on screen wouldn't show which refusal the
        // player was given.
        Assert.NotEqual(I18NMgr.S.GetCurrentLanguageStr(RewardedAdvert.NO_ADS_KEY), noReward);
        Assert.True(run.RunUntil(() => run.DrawnText().Contains(noReward, StringComparison.Ordinal), 1), run.DrawnText());
        Assert.Contains("Show Ads Failed", m_log.Texts(LogKind.Info));
        AssertNothingPaid(run, board, forHint, resolved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advert_that_fails_to_show_changes_nothing_and_says_no_video_is_available(bool forHint)
    {
        // Only FailShow differs from the defaults, so the request fails when the advert is to be
        // shown.
        using var run = new GameRun(ads: StandInSettings.Default with { FailShow = 1 });
        LevelPanel board = StartWithNone(run, forHint);
        int resolved = board.CurrentMap!.LevelTiles.Count(t => t.BeSure);

        AskForReward(run, board, forHint);

        string noAds = I18NMgr.S.GetCurrentLanguageStr(RewardedAdvert.NO_ADS_KEY);
        Assert.True(run.RunUntil(() => run.DrawnText().Contains(noAds, StringComparison.Ordinal), 1), run.DrawnText());
        Assert.Null(AdLayer.For(run.World).Showing);
        Assert.Contains("Show Ads Failed", m_log.Texts(LogKind.Info));
        AssertNothingPaid(run, board, forHint, resolved);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_hint_tapped_during_a_wrong_marks_flash_is_refused_so_none_can_land_on_the_ended_level(int hints)
    {
        using var run = new GameRun();
        LevelPanel board = StartNewGame(run, 2);
        (SaveDataMgr.S.GetGameData().Health, SaveDataMgr.S.GetGameData().HintNums) = (1, hints);
        // The board now continues with one heart, so a single wrong mark is enough to end the
        // level.
        board.StartLevel(2, isContinue: true);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        int resolved = board.CurrentMap!.LevelTiles.Count(t => t.BeSure);

        // An unresolved cell whose answer is a cross is a wrong mark when tapped. It starts the
        // failure check, which leads to the failure panel within two seconds.
        run.TapOn(board.CurrentMap.LevelTiles.First(t => !t.BeSure && t.AnswerType == InputType.Cross));
        Assert.True(board.InFailedChecking);
        // Tapped while the flash is running. With no hint in hand an accepted tap would ask for an
        // advert, and with two it would spend one; the checks below rule out both.
        run.TapOn(board.HintButton!);

        Assert.Null(AdLayer.For(run.World).Showing);
        Assert.Null(run.Find(UIID.AdLoadingPanel));
        // The one extra resolved cell is the wrongly marked one; an accepted hint would have
        // raised the count further.
        Assert.Equal(resolved + 1, board.CurrentMap.LevelTiles.Count(t => t.BeSure));
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is not null, 2));
        Assert.Equal(hints, SaveDataMgr.S.GetGameData().HintNums);
    }

    [Fact]
    public void A_hint_paid_for_after_the_level_ended_is_kept_in_hand_until_a_bought_heart_lets_the_level_go_on()
    {
        using var run = new GameRun();
        // With no heart the failure panel is already open, so the level has ended before the
        // advert is asked for.
        LevelPanel board = StartWithout(run, hints: 0, health: 0);
        int resolved = board.CurrentMap!.LevelTiles.Count(t => t.BeSure);

        // The advert-wait panel asks for the hint's advert as soon as one is ready, whatever befell the level meanwhile.
        board.WatchAdGetReward();
        WatchToTheEnd(run);
        // On an ended level the reward goes into the stored count. No cell changes and no hint use
        // is reported, because nothing has been spent yet.
        Assert.True(run.RunUntil(() => SaveDataMgr.S.GetGameData().HintNums == 1, 1));
        Assert.Equal(resolved, board.CurrentMap.LevelTiles.Count(t => t.BeSure));
        Assert.Equal("1", board.HintNumsText!.Value);
        Assert.DoesNotContain(Lines(), l => l.Name == ReportPointName.Hint_Game_Level);

        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        AskForReward(run, board, forHint: false);
        WatchToTheEnd(run);
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is null, 1));
        // Counted after the heart is bought, so any rise comes from spending the kept hint.
        int complete = CompleteClues(board);
        run.TapOn(board.HintButton!);
        Assert.True(CompleteClues(board) > complete);
        Assert.Equal((0, "Ad"), (SaveDataMgr.S.GetGameData().HintNums, board.HintNumsText.Value));
    }

    [Fact]
    public void A_board_complete_when_its_last_heart_went_is_solved_once_a_bought_heart_lets_the_level_go_on()
    {
        using var run = new GameRun();
        LevelPanel board = StartNewGame(run, 2);
        GameData game = SaveDataMgr.S.GetGameData();
        game.Health = 0;
        // Builds a saved state shaped like the answer, with 1 in every cell, which checkSuccess
        // accepts below as a complete board.
        game.GameState = LevelJson.ToJson(new SaveStateData { SaveState = [.. board.LevelConfig!.Answer.Select(l => new ConfigLine { Line = [.. l.Line.Select(_ => 1)] })] });
        board.StartLevel(2, isContinue: true);
        run.Host.Step();
        Assert.True(board.checkSuccess());
        // With no heart left, failure takes precedence over a complete board: the failure panel is
        // open and success has to wait.
        Assert.NotNull(run.Find(UIID.FailedPanel));
        Assert.Null(run.Find(UIID.SuccessPanel));
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);

        AskForReward(run, board, forHint: false);
        WatchToTheEnd(run);

        // No cell is tapped after the heart is bought, so going on with the level must itself
        // notice that the board is complete.
        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 2));
        Assert.Null(run.Find(UIID.FailedPanel));
        Assert.Null(run.Find(UIID.LevelPanel));
        // Solving level 2 moves the player on to level 3.
        Assert.Equal(3, SaveDataMgr.S.GetUserData().CurrentLevel);
    }

    [Fact]
    public void A_bought_heart_marks_later_losses_as_paid_and_a_restart_is_reported_after_the_rebuild()
    {
        using var run = new GameRun();
        LevelPanel board = StartNewGame(run, 2);
        SaveDataMgr.S.GetGameData().Health = 0;
        board.StartLevel(2, isContinue: true);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);

        run.Tap(UIID.FailedPanel, "Card/GetHealth");
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(run.RunUntil(() => ads.Watched && ads.CanClose, StandInSettings.Default.Watch + 1));
        run.TapOn(ads.CloseButton!);
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is null, 1));
        // The advert buys one heart, not a full set of three.
        Assert.Single(board.Hearts);

        // The last heart goes on a wrong mark, reported as lost after a bought one.
        run.TapOn(board.CurrentMap!.LevelTiles.First(t => !t.BeSure && t.AnswerType == InputType.Cross));
        // The earlier hearts were removed by writing the save data, which isn't a reported loss,
        // so exactly one report is expected. Its Ads = 1 says that a heart had been bought before.
        AnalyticsLine lost = Assert.Single(Lines(), l => l.Name == ReportPointName.Lose_Life_Game_Level);
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 2L, ["Ads"] = 1L }, lost.Params);
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is not null, 2));

        // The restart is reported once the board stands again with three hearts.
        m_onLine = line => line.Name == ReportPointName.Restart_Game_Level ? board.Hearts.Count : null;
        run.Tap(UIID.FailedPanel, "Card/Restart");
        run.Host.Step();
        (AnalyticsLine restart, object? hearts) = Assert.Single(m_seen, s => s.Line.Name == ReportPointName.Restart_Game_Level);
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 2L }, restart.Params);
        Assert.Equal(3, hearts);
        Assert.False(board.GameOver);
    }

    // A new game of the level from the entry, after a restart that brings the player to it with
    // nothing in progress; the reports of the runs before are forgotten.
    private LevelPanel StartNewGame(GameRun run, int level)
    {
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        SaveDataMgr.S.GetGameData().HasSaveData = false;
        SaveDataMgr.S.GetGameData().SetDataDirty();
        // Both records are marked dirty and given a frame before the restart, so that the game
        // starts again from the new level with no saved game. The level check at the end catches a
        // change that was lost.
        run.Host.Step();
        run.Restart();
        // Cleared after the restart but before the new game is tapped, so the level's own start
        // report is kept.
        lock (m_lines)
        {
            m_lines.Clear();
        }

        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(level, board.LevelConfig!.Id);
        return board;
    }

    // Level 2 continued with no hint left (the hint button asks for an advert) or with no heart
    // left (the failure panel is open), once the stand-in has an advert ready.
    private LevelPanel StartWithNone(GameRun run, bool forHint) =>
        forHint ? StartWithout(run, hints: 0, health: 3) : StartWithout(run, hints: 3, health: 0);

    /// <summary>
    /// Continues level 2 with the given hints and hearts. The failure panel must be open exactly
    /// when health is zero, and on return the advert latency has passed, so a reward can be asked
    /// for straight away.
    /// </summary>
    private LevelPanel StartWithout(GameRun run, int hints, int health)
    {
        LevelPanel board = StartNewGame(run, 2);
        (SaveDataMgr.S.GetGameData().HintNums, SaveDataMgr.S.GetGameData().Health) = (hints, health);
        board.StartLevel(2, isContinue: true);
        run.Host.Step();
        Assert.Equal(health == 0, run.Find(UIID.FailedPanel) is not null);
        run.Host.Advance(StandInSettings.Default.Latency + 0.5);
        return board;
    }

    /// <summary>
    /// Relies on the state StartWithNone sets up: the hint button asks for an advert only when no
    /// hint is left, and the heart button exists only while the failure panel is open.
    /// </summary>
    private static void AskForReward(GameRun run, LevelPanel board, bool forHint)
    {
        if (forHint)
        {
            run.TapOn(board.HintButton!);
        }
        else
        {
            run.Tap(UIID.FailedPanel, "Card/GetHealth");
        }
    }

    /// <summary>
    /// Returns right after the tap on the close button. The reward may land some frames later, so
    /// callers wait for its effect with RunUntil.
    /// </summary>
    private static void WatchToTheEnd(GameRun run)
    {
        // The stand-in's callbacks come from its own thread: when the advert's load had not landed
        // yet, the advert-wait panel shows it a few frames later.
        AdLayer ads = AdLayer.For(run.World);
        Assert.True(run.RunUntil(() => ads.Showing?.IsRewarded == true, 2));
        // Waiting for CanClose alone would stop at the skip time and lose the reward, so Watched
        // is required too.
        Assert.True(run.RunUntil(() => ads.Watched && ads.CanClose, StandInSettings.Default.Watch + 1));
        run.TapOn(ads.CloseButton!);
    }

    /// <summary>
    /// The caller must count the resolved cells before asking for the reward. In the hint case the
    /// count and label stay at zero; in the heart case the level stays lost, with its panel open
    /// and no hearts.
    /// </summary>
    private static void AssertNothingPaid(GameRun run, LevelPanel board, bool forHint, int resolved)
    {
        Assert.Equal(resolved, board.CurrentMap!.LevelTiles.Count(t => t.BeSure));
        GameData game = SaveDataMgr.S.GetGameData();
        if (forHint)
        {
            Assert.Equal((0, "Ad"), (game.HintNums, board.HintNumsText!.Value));
            return;
        }

        Assert.NotNull(run.Find(UIID.FailedPanel));
        Assert.Equal(0, game.Health);
        Assert.True(board.GameOver);
        Assert.Empty(board.Hearts);
    }

    /// <summary>
    /// Counts finished clues over both directions of the board. Tests use a rise in this number as
    /// the sign that a hint has revealed a line.
    /// </summary>
    private static int CompleteClues(LevelPanel board) =>
        board.CurrentMap!.LineTitles.Concat(board.CurrentMap.RowTitles).Count(t => t.IsComplete);

    /// <summary>
    /// Returns a copy made under the lock, since a line added while a test enumerates the live list
    /// would make the enumeration throw.
    /// </summary>
    private List<AnalyticsLine> Lines()
    {
        lock (m_lines)
        {
            return [.. m_lines];
        }
    }

    /// <summary>
    /// Runs inside the event, on whichever thread records the line, so m_onLine sees the game as it
    /// stands at the moment of the report and not as it is when the test looks later.
    /// </summary>
    private void OnLine(AnalyticsLine line)
    {
        lock (m_lines)
        {
            m_lines.Add(line);
            if (m_onLine is not null)
            {
                m_seen.Add((line, m_onLine(line)));
            }
        }
    }
}
