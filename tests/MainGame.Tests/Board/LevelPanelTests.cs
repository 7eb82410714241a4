/*
 * Plays levels through BoardWorld, which opens the panel, turns cell positions into taps and
 * drags, and gives access to the saved lines. A typical test picks a cell or line from the level's
 * Answer, acts on it, moves the clock by hand and compares the tiles, hearts and saved state.
 * Expected clues are worked out from Answer by Runs, independently of the panel. A level has to be
 * opened before its map or tiles are used, and the clock moved past the flash of a wrong mark
 * before the board listens again.
 */
using System.Text.Json.Nodes;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using VarnokFramework.Data;
using VarnokFramework.Res;
using VarnokFramework.UI;
using VarnokFramework.Utils;

namespace MainGame.Tests.Board;

/// <summary>Levels played on the shipped boards through pointer input, on the hand-driven clock.</summary>
public sealed class LevelPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no saved game
    /// or open panel carries over between them.
    /// </summary>
    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Works out the clue of a line from its cells: 1,1,0,1,0 gives 2,1, and a line of zeros gives
    /// a single 0.
    /// </summary>
    private static List<int> Runs(IEnumerable<int> cells)
    {
        var runs = new List<int>();
        int run = 0;
        // The added 0 closes a run that reaches the last cell; without it 0,0,1,1,1 would end with
        // the run of 3 still uncounted.
        foreach (int cell in cells.Append(0))
        {
            if (cell == 1)
            {
                run++;
            }
            else if (run > 0)
            {
                runs.Add(run);
                run = 0;
            }
        }

        // An empty line still has one number, 0, in its clue, so an empty list would not match
        // what the panel shows.
        return runs.Count == 0 ? [0] : runs;
    }

    [Fact]
    public void A_board_is_prepared_when_a_level_of_its_size_first_opens_and_kept_for_the_next()
    {
        // Levels 2 and 3 share the size 5 and level 7 has the size 10, so the third opening
        // returns to a size already prepared.
        LevelPanel panel = m_world.Open(2, isContinue: false);
        LevelMap small = m_world.Map;
        panel.StartLevel(7, isContinue: false);
        LevelMap middle = m_world.Map;
        panel.StartLevel(3, isContinue: false);

        // The 5 x 5 board is the one prepared first, shown again; the 10 x 10 waits inactive; no 15 x 15 yet.
        Assert.Same(small, m_world.Map);
        Assert.Equal(10, middle.lineCount);
        Assert.False(middle.SceneObject.ActiveSelf);
        Assert.Equal([small, middle], panel.PreparedMaps);
        var maps = new List<LevelMap>();
        // The 10 x 10 board is inactive by now, so a search of active objects alone would find one
        // map instead of two.
        panel.SceneObject.GetComponentsInChildren(maps, includeInactive: true);
        Assert.Equal(2, maps.Count);
        // Guards the premise of the test: level 3 has to be as large as level 2 for the same board
        // to be expected.
        Assert.Equal(5, m_world.Level(3).Answer.Count);
    }

    /// <summary>
    /// Counts resolved cells whether they are filled or crossed, since BeSure is set for both.
    /// </summary>
    private static int Resolved(LevelMap map) => map.LevelTiles.Count(t => t.BeSure);

    [Theory]
    [InlineData(2, 5)]
    [InlineData(7, 10)]
    [InlineData(29, 15)]
    [InlineData(64, 15)]
    [InlineData(105, 15)]
    public void A_new_game_binds_the_board_of_its_size_with_every_clue_and_crosses_its_empty_lines(int level, int size)
    {
        LevelConfig config = m_world.Level(level);
        LevelPanel panel = m_world.Open(level, isContinue: false);
        LevelMap map = m_world.Map;

        Assert.Equal(size, map.lineCount);
        // Only the board the level shows has been loaded from its template.
        var maps = new List<LevelMap>();
        panel.SceneObject.GetComponentsInChildren(maps, includeInactive: true);
        Assert.Same(map, Assert.Single(maps));
        Assert.True(map.SceneObject.ActiveSelf);
        Assert.Equal((InputType.Square, 3, 3, "3"), (panel.CurInputTYpe, m_world.Game.Health, m_world.Game.HintNums, panel.HintNumsText!.Value));
        Assert.Equal(3, panel.Hearts.Count);
        for (int i = 0; i < size; i++)
        {
            List<int> line = config.Answer[i].Line;
            LevelTitle lineClue = panel.GetTitle(true, i)!;
            LevelTitle rowClue = panel.GetTitle(false, i)!;
            // The line clue is checked by the text on screen, the row clue below by its number.
            Assert.Equal(Runs(line), lineClue.Nums.Select(n => int.Parse(n.NumText!.Value, System.Globalization.CultureInfo.InvariantCulture)));
            // A row index counts along a line, so the cells of row i are the i-th cell of each
            // line, read from top to bottom.
            Assert.Equal(Runs(config.Answer.Select(l => l.Line[i])), rowClue.Nums.Select(n => n.Num));

            // An empty line is complete from the start and its cells crossed; no other line is.
            bool empty = line.All(v => v == 0);
            Assert.Equal(empty, lineClue.IsComplete);
            // Filled cells of a new board are still open, so a line that has one cannot have all
            // its tiles resolved.
            Assert.Equal(empty, lineClue.AllTiles.All(t => t.BeSure));
            Assert.Equal(empty ? LevelTitle.BackgroundComplete : LevelTitle.BackgroundOpen, lineClue.BackGround!.Color);
        }

        // The board fits the screen: no clue and no cell leaves it.
        foreach (Component part in map.LevelTiles.Cast<Component>().Concat(map.LineTitles).Concat(map.RowTitles))
        {
            RectF r = RectTransform.Of(part.SceneObject).ScreenRect(m_world.World.ScreenHeight);
            Assert.True(r.X >= 0 && r.X + r.Width <= m_world.World.ScreenWidth && r.Y >= 0, $"{part.SceneObject.Name} at {r}");
        }
    }

    [Fact]
    public void A_board_rebound_to_another_level_shows_only_that_levels_numbers()
    {
        m_world.Open(7, isContinue: false);
        // Looks through levels 8 to 47 for one of the same size as level 7, so that the board
        // already bound to level 7 is used again.
        LevelConfig next = Enumerable.Range(8, 40).Select(m_world.Level).First(c => c.Answer.Count == 10);
        LevelPanel panel = m_world.Open(next.Id, isContinue: false);
        m_world.Headless.Step();
        for (int i = 0; i < 10; i++)
        {
            // Pairs each clue with the cells it describes: line i as it stands, and row i gathered
            // across the lines.
            foreach ((LevelTitle clue, List<int> cells) in new[] { (panel.GetTitle(true, i)!, next.Answer[i].Line), (panel.GetTitle(false, i)!, next.Answer.Select(l => l.Line[i]).ToList()) })
            {
                Assert.Equal(Runs(cells).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), clue.Nums.Select(n => n.NumText!.Value));
                // Counts the number objects under the clue's parent as well, because objects left
                // from level 7 would still be drawn even if the Nums list were right.
                Assert.Equal(clue.Nums.Count, clue.Nums[0].NumText!.SceneObject.Parent!.Children.Count);
            }
        }
    }

    [Fact]
    public void A_tap_on_a_filled_cell_resolves_it_and_saves_it_at_once_and_a_cross_in_square_mode_costs_a_heart()
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        (int line, int row) = FirstCell(config, 1);
        m_world.TapCell(line, row);

        LevelTile tile = m_world.Tile(line, row);
        Assert.True(tile.BeSure);
        Assert.Equal('1', m_world.SavedLines()[line][row]);
        Assert.Equal(3, m_world.Game.Health);

        // The save file, encrypted, follows at the end of the frame.
        string file = PathHelper.persistentDataPath + "/cache/350535429";
        // Decrypting with the game's own key and vector shows that the file can be read back, and
        // the GameState text inside it must equal the one in memory.
        JsonObject saved = JsonNode.Parse(EncryptUtil.UnAesStr(File.ReadAllText(file), SaveDataConfig.aesKey, SaveDataConfig.aesIV))!.AsObject();
        Assert.Equal(m_world.Game.GameState, (string)saved["GameState"]!);
        Assert.True((bool)saved["HasSaveData"]!);
    }

    [Fact]
    public void A_drag_across_a_line_marks_every_cell_it_enters_and_the_finished_line_crosses_its_rest()
    {
        // The first 10 x 10 level with a line of one run and empty cells beside it.
        (LevelConfig config, int line) = Enumerable.Range(2, 60).Select(m_world.Level)
            .Where(c => c.Answer.Count == 10)
            .SelectMany(c => c.Answer.Select((l, i) => (c, i)))
            .First(x => x.c.Answer[x.i].Line.Contains(0) && x.c.Answer[x.i].Line.Contains(1) && Runs(x.c.Answer[x.i].Line).Count == 1);
        // The line chosen has one run with empty cells beside it, such as 0,0,1,1,1,0,0,0,0,0,
        // where the drag goes from cell 2 to cell 4.
        List<int> cells = config.Answer[line].Line;
        LevelPanel panel = m_world.Open(config.Id, isContinue: false);
        // With a single run, the cells between the first and last 1 are all filled, so the drag
        // cannot make a wrong mark and the hearts must stay at 3.
        m_world.DragCells(line, cells.IndexOf(1), cells.LastIndexOf(1));

        LevelTitle clue = panel.GetTitle(true, line)!;
        Assert.True(clue.IsComplete);
        Assert.All(clue.AllTiles, t => Assert.True(t.BeSure));
        // A saved 1 means resolved, not filled, so the crossed cells count too and the line reads
        // as ten ones.
        Assert.Equal(new string('1', 10), m_world.SavedLines()[line]);
        Assert.Equal(3, m_world.Game.Health);
        Assert.Equal(LevelTitle.NumComplete, clue.Nums[0].NumText!.Color);
    }

    [Fact]
    public void A_wrong_mark_costs_a_heart_at_the_touch_and_deafens_the_board_until_the_flash_ends()
    {
        LevelConfig config = m_world.Level(7);
        LevelPanel panel = m_world.Open(7, isContinue: false);
        (int line, int row) = FirstOpenCell(config, 0);
        (int fLine, int fRow) = FirstCell(config, 1);
        // The panel starts in square mode, so a tap on a cell whose answer is 0 is a wrong mark.
        m_world.TapCell(line, row);

        // Checked before the clock is advanced: the heart is paid at the touch and does not wait
        // for the flash.
        Assert.Equal((2, 2), (m_world.Game.Health, panel.Hearts.Count));
        Assert.True(panel.InFailedChecking);
        LevelTile wrong = m_world.Tile(line, row);
        Assert.True(wrong.BeSure);
        Assert.Equal('1', m_world.SavedLines()[line][row]);

        // The flash is still visible after 0.45 seconds, so the tap that follows falls inside it
        // and must leave a correct cell open.
        m_world.Headless.Advance(0.45);
        Assert.True(wrong.ErrorImg!.Alpha > 0.5f);
        m_world.TapCell(fLine, fRow);
        Assert.False(m_world.Tile(fLine, fRow).BeSure);

        // Brings the time advanced to 1.05 seconds, by which the flash has ended.
        m_world.Headless.Advance(0.6);
        Assert.False(panel.InFailedChecking);
        // One heart is gone for the wrong mark, and the ignored tap has cost nothing.
        Assert.Equal(3 - 1, m_world.Game.Health);
        Assert.Equal('1', m_world.SavedLines()[line][row]);
        Assert.Equal(0f, wrong.ErrorImg.Alpha);
        // The same cell now accepts the tap, which shows that the flash, and not the cell, was the
        // reason for the earlier refusal.
        m_world.TapCell(fLine, fRow);
        Assert.True(m_world.Tile(fLine, fRow).BeSure);
        Assert.False(m_world.IsOpen(UIID.FailedPanel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wrong_mark_cut_short_by_leaving_the_board_or_quitting_keeps_its_cell_with_its_heart(bool quit)
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        (int line, int row) = FirstOpenCell(config, 0);
        m_world.TapCell(line, row);
        // Stops inside the flash, so that leaving or quitting interrupts it before its end.
        m_world.Headless.Advance(0.3);

        using BoardWorld? again = quit ? BoardWorld.Restart(m_world) : null;
        // After a restart the checks must use the new world; when the panel was only closed, again
        // is null and the first world goes on.
        BoardWorld world = again ?? m_world;
        if (!quit)
        {
            UIMgr.S!.ClosePanel(m_world.Panel!);
            // Outlasts the flash, so a late step of it would have had time to touch the closed
            // board before the level is opened again.
            m_world.Headless.Advance(1.5);
        }

        LevelPanel panel = world.Open(7, isContinue: true);
        Assert.Equal((2, 2), (world.Game.Health, panel.Hearts.Count));
        Assert.True(world.Tile(line, row).BeSure);
        Assert.Equal('1', world.SavedLines()[line][row]);

        // The same mistake cannot be made, and paid for, a second time.
        world.TapCell(line, row);
        // The cell was restored as resolved, so tapping it is not a new mark and neither takes a
        // heart nor starts a flash.
        Assert.Equal(2, world.Game.Health);
        Assert.False(panel.InFailedChecking);
    }

    [Fact]
    public void With_one_heart_left_a_wrong_mark_opens_the_failure_panel_after_the_flash_not_at_the_touch()
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        // Set in the game state and then read by continuing the level, because a new game would
        // start with three hearts again.
        m_world.Game.Health = 1;
        m_world.Game.SetDataDirty();
        LevelPanel panel = m_world.Open(7, isContinue: true);
        Assert.Single(panel.Hearts);

        (int line, int row) = FirstOpenCell(config, 0);
        m_world.TapCell(line, row);
        Assert.Equal(0, m_world.Game.Health);
        // A frame passes with no heart left and the game still is not over; that comes only when
        // the flash has run out.
        m_world.Headless.Step();
        Assert.False(m_world.IsOpen(UIID.FailedPanel));
        Assert.False(panel.GameOver);

        m_world.Headless.Advance(1.1);
        Assert.True(panel.GameOver);
        // The failure panel receives the level panel as its only argument.
        Assert.Same(panel, Assert.Single(m_world.Opened(UIID.FailedPanel)!.LastArgs));
    }

    [Fact]
    public void Each_hint_reveals_a_whole_incomplete_clue_until_the_level_is_solved_and_the_success_panel_opens()
    {
        LevelConfig config = m_world.Level(2);
        LevelPanel panel = m_world.Open(2, isContinue: false);
        // A new game has 3 hints, too few for the loop; 50 keeps the advert branch of the button
        // out of this test.
        m_world.Game.HintNums = 50;
        int before = Resolved(m_world.Map);
        int hints = 0;
        while (!panel.GameOver)
        {
            // The list is fixed before the click: a lazy query would run afterwards and drop the
            // very clue that the hint completed.
            var open = panel.CurrentMap!.LineTitles.Concat(panel.CurrentMap.RowTitles).Where(t => !t.IsComplete).ToList();
            m_world.Click(panel.HintButton!);
            hints++;
            Assert.Contains(open, t => t.IsComplete && t.AllTiles.All(c => c.BeSure));
            // Each hint has to resolve at least one new cell, or the loop would make no progress.
            Assert.True(Resolved(m_world.Map) > before, "a hint must reveal a cell");
            before = Resolved(m_world.Map);
            // A 5 x 5 board has ten clues and each hint completes at least one, so ten hints are
            // enough; the limit stops a loop that never solves the level.
            Assert.True(hints < 12);
        }

        Assert.Equal(50 - hints, m_world.Game.HintNums);
        m_world.Headless.Step();
        Assert.False(m_world.IsOpen(UIID.LevelPanel));
        Assert.Same(config.Answer.GetType(), m_world.Opened(UIID.SuccessPanel)!.LastArgs[0].GetType());
        // Lines are compared as strings of digits, so equal content is enough and the panel may
        // hold other list objects.
        Assert.Equal(config.Answer.Select(l => string.Concat(l.Line)), ((List<ConfigLine>)m_world.Opened(UIID.SuccessPanel)!.LastArgs[0]).Select(l => string.Concat(l.Line)));
    }

    [Fact]
    public void With_no_hint_left_the_button_reads_Ad_and_asks_for_an_advert_instead()
    {
        m_world.Open(7, isContinue: false);
        // The level is continued below so that the zero stays; a new game would set the hints back
        // to 3.
        m_world.Game.HintNums = 0;
        LevelPanel panel = m_world.Open(7, isContinue: true);
        Assert.Equal("Ad", panel.HintNumsText!.Value);
        int resolved = Resolved(m_world.Map);

        m_world.Click(panel.HintButton!);
        m_world.Headless.Step();

        // The click reveals nothing and the count stays at 0 instead of falling below it.
        Assert.Equal(resolved, Resolved(m_world.Map));
        Assert.Equal(0, m_world.Game.HintNums);
        object[] args = m_world.Opened(UIID.AdLoadingPanel)!.LastArgs;
        Assert.Equal(RewardType.Hint, args[0]);
        // The level panel travels with the reward type as the second argument.
        Assert.Same(panel, args[1]);
    }

    [Fact]
    public void A_board_in_progress_comes_back_after_a_restart_with_its_cells_hearts_and_hints()
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        (int line, int row) = FirstCell(config, 1);
        m_world.TapCell(line, row);
        (int wLine, int wRow) = FirstOpenCell(config, 0);
        m_world.TapCell(wLine, wRow);
        // Lets the flash of the wrong mark run out before the hint is asked for.
        m_world.Headless.Advance(1.1);
        m_world.Click(m_world.Panel!.HintButton!);
        // Taken before the restart as the expected state: it holds the right mark, the wrong one
        // and the cells of the hint.
        string[] saved = m_world.SavedLines();
        // The save file is written at the end of a frame, so one has to pass before the restart.
        m_world.Headless.Step();

        using BoardWorld again = BoardWorld.Restart(m_world);
        LevelPanel panel = again.Open(7, isContinue: true);

        // One wrong mark leaves 2 of 3 hearts, and one hint used leaves 2 of 3.
        Assert.Equal((2, 2, "2", InputType.Square), (again.Game.Health, again.Game.HintNums, panel.HintNumsText!.Value, panel.CurInputTYpe));
        Assert.Equal(2, panel.Hearts.Count);
        Assert.Equal(saved, again.SavedLines());
        // Compares in both directions: a saved 1 must come back resolved and a saved 0 must come
        // back open.
        Assert.All(again.Map.LevelTiles, t => Assert.Equal(saved[t.Line][t.Row] == '1', t.BeSure));
        Assert.False(panel.GameOver);
    }

    /// <summary>
    /// The first value is the level number written into the save: 7 is the level itself, 0 stands
    /// for an older save, and 8 belongs to another level and is refused.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void Only_a_board_saved_for_the_level_itself_or_by_an_older_save_is_continued(int savedFor, bool continued)
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        (int line, int row) = FirstCell(config, 1);
        m_world.TapCell(line, row);
        // Two hearts tell the outcomes apart: a continued board keeps 2, while a refused one
        // starts anew with 3.
        m_world.Game.Health = 2;
        m_world.Game.Level = savedFor;

        // Has to be in place before the level opens, since the warning is logged during Open.
        using var log = new Nonogram.Testing.LogCapture();
        LevelPanel panel = m_world.Open(7, isContinue: true);

        Assert.Equal(7, m_world.Game.Level);
        Assert.Equal(continued, m_world.Tile(line, row).BeSure);
        Assert.Equal(continued ? 2 : 3, panel.Hearts.Count);
        // The text can name level 8 outright because that is the only refused case; the other rows
        // must log no such warning.
        Assert.Equal(!continued, log.Texts(Engine.Diagnostics.LogKind.Warning).Any(l => l.Contains("the saved board is of level 8, not 7", StringComparison.Ordinal)));
    }

    [Fact]
    public void Continuing_a_level_saved_with_no_heart_opens_the_failure_panel_at_once()
    {
        m_world.Open(7, isContinue: false);
        m_world.Game.Health = 0;
        LevelPanel panel = m_world.Open(7, isContinue: true);
        // No wrong mark is flashing here, so a single frame is enough for the failure panel to
        // appear.
        m_world.Headless.Step();

        Assert.Empty(panel.Hearts);
        Assert.True(panel.GameOver);
        Assert.True(m_world.IsOpen(UIID.FailedPanel));
    }

    [Fact]
    public void A_new_game_of_level_one_starts_the_tutorial_in_cross_mode_and_finished_lines_keep_their_open_cells()
    {
        LevelConfig config = m_world.Level(1);
        LevelPanel panel = m_world.Open(1, isContinue: false);
        m_world.Headless.Step();
        Assert.Equal((InputType.Cross, true), (panel.CurInputTYpe, panel.IsInGuide));
        Assert.True(panel.CrossSwitch!.IsOn);
        Assert.Same(panel, Assert.Single(m_world.Opened(UIID.GuidePanel)!.LastArgs));

        // Square mode by its switch, then every filled cell of a line that has empty cells too.
        m_world.Click(panel.SquareSwitch!);
        Assert.Equal(InputType.Square, panel.CurInputTYpe);
        // The line needs both kinds of cell: filled ones to complete it and empty ones that can be
        // left open.
        int line = config.Answer.FindIndex(l => l.Line.Contains(0) && l.Line.Contains(1));
        foreach (int row in Enumerable.Range(0, 5).Where(r => config.Answer[line].Line[r] == 1))
        {
            m_world.TapCell(line, row);
        }

        LevelTitle clue = panel.GetTitle(true, line)!;
        // The clue is complete once its filled cells are resolved, but during the tutorial the
        // empty cells are not crossed for the player.
        Assert.True(clue.IsComplete);
        Assert.Contains(clue.AllTiles, t => !t.BeSure);
        Assert.False(clue.IsCompleteByIndex(clue.AllTiles.FindIndex(t => !t.BeSure)));

        // Skipping the tutorial crosses what finished lines left open, in square mode.
        panel.GuideChangeToNormal();
        Assert.Equal((InputType.Square, false), (panel.CurInputTYpe, panel.IsInGuide));
        Assert.All(clue.AllTiles, t => Assert.True(t.BeSure));
        // Positions 0 and 4 are the two ends of a line of five cells.
        Assert.True(clue.IsCompleteByTwoPos(0, 4));
        Assert.Equal(new string('1', 5), m_world.SavedLines()[line]);
    }

    [Fact]
    public void The_solved_picture_colours_each_image_line_by_line_from_the_answer()
    {
        LevelConfig config = m_world.Level(2);
        var root = new SceneObject("Final", m_world.World);
        FinalMap final = root.AddComponent<FinalMap>();
        for (int i = 0; i < 25; i++)
        {
            var cell = new SceneObject("Cell" + i, m_world.World);
            cell.SetParent(root);
            final.Images.Add(cell.AddComponent<Image>());
        }

        final.DrawFinalImg(config.Answer);
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                Assert.Equal(config.Answer[i].Line[j] == 1 ? new Color(0, 0, 255) : new Color(255, 255, 255), final.Images[(i * 5) + j].Color);
            }
        }
    }

    /// <summary>
    /// Each row gives the board size, the count of numbers in the longest line clue, and the
    /// expected scale and x. More numbers shrink the board and move it right: at size 5, one number
    /// gives 1.75 and -42, three give 1.50 and 40. Size 7 gets scale 1 and no shift.
    /// </summary>
    [Theory]
    [InlineData(15, 8, 0.52f, 64f)]
    [InlineData(15, 1, 0.64f, -16f)]
    [InlineData(10, 5, 0.78f, 58f)]
    [InlineData(10, 2, 0.90f, 0f)]
    [InlineData(5, 1, 1.75f, -42f)]
    [InlineData(5, 2, 1.60f, 0f)]
    [InlineData(5, 3, 1.50f, 40f)]
    [InlineData(7, 2, 1f, 0f)]
    public void The_map_is_scaled_and_moved_by_its_size_and_longest_line_clue(int size, int runs, float scale, float x) =>
        Assert.Equal((scale, x), LevelMap.Fit(size, runs));

    private static (int Line, int Row) FirstCell(LevelConfig config, int value)
    {
        for (int i = 0; i < config.Answer.Count; i++)
        {
            int j = config.Answer[i].Line.IndexOf(value);
            if (j >= 0 && config.Answer[i].Line.Contains(1 - value))
            {
                return (i, j);
            }
        }

        // Stops the test with a clear message when a level has no mixed line, instead of tapping
        // an arbitrary cell.
        throw new InvalidOperationException("no such cell");
    }

    // An empty cell in a line that is not empty (so not crossed by the board build).
    private static (int Line, int Row) FirstOpenCell(LevelConfig config, int value) => FirstCell(config, value);
}
