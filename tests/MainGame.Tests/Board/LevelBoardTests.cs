/*
 * Drives LevelBoard move by move and checks both the order of the changes it reports and the state
 * it is left in. A board goes through Start, Build and FinishBuild before play; Started hands a
 * test a board ready to be marked. Each move returns a report, which Words turns into texts such
 * as "shown 0 2": the line first, then the row, which is the cell's index along that line. A wrong
 * mark blocks further play until EndWrongMark is called, so a test that plays on must call it
 * first. Random choices are seeded, so runs repeat.
 */
using MainGame.Board;
using MainGame.Defines;
using static MainGame.Tests.Board.BoardFixture;

namespace MainGame.Tests.Board;

/// <summary>The board's rules on the model alone: no world, no cells, no panel.</summary>
public sealed class LevelBoardTests
{
    // Line 1 is empty (complete and crossed at the build); line 2 is wholly filled.
    private static readonly string[] s_picture =
    [
        "##.#.",
        ".....",
        "#####",
        "#...#",
        "##..#",
    ];

    /// <summary>
    /// Runs are written as start+length, counted from cell 0: "##.#." has a run of two from cell 0
    /// and a run of one from cell 3, three filled cells in all. A line without filled cells has no
    /// runs, hence the empty text.
    /// </summary>
    [Theory]
    [InlineData("##.#.", "0+2 3+1", 3)]
    [InlineData(".....", "", 0)]
    [InlineData("#####", "0+5", 5)]
    [InlineData(".#.#.", "1+1 3+1", 2)]
    [InlineData("#...#", "0+1 4+1", 2)]
    public void A_clue_reads_its_runs_in_order_from_the_answer(string line, string runs, int total)
    {
        LevelBoard board = Started([line, ".....", ".....", ".....", "....."]);
        BoardClue clue = board.Clue(isLine: true, 0)!;

        Assert.Equal(runs, string.Join(' ', Enumerable.Range(0, clue.RunCount).Select(r => $"{clue.RunStart(r)}+{clue.RunLength(r)}")));
        Assert.Equal(total, clue.TotalSquares);
    }

    [Fact]
    public void The_build_completes_and_crosses_an_empty_line_and_saves_it_but_neither_announces_nor_solves()
    {
        var board = new LevelBoard();
        // The tutorial flag is on, yet the build still crosses the empty line: what the tutorial
        // holds back are the crosses that follow a mark.
        board.Start(5, Answers(s_picture), Grid(5), health: 3, hints: 3, isInGuide: true);
        string[] words = Words(board.Build());

        // Line 0 is checked first and is open; line 1 then crosses its cells in order.
        Assert.Equal(["clue line 0", "shown 1 0", "saved 1 0", "shown 1 1", "saved 1 1"], words.Take(5));
        Assert.DoesNotContain("lines done", words);
        Assert.DoesNotContain("solved", words);
        Assert.True(board.Lines[1].IsComplete);
        Assert.Equal("11111", string.Concat(board.State.SaveState[1].Line));
        Assert.Equal(10, words.Count(w => w.StartsWith("clue ", StringComparison.Ordinal)));
        Assert.True(board.IsBuilding);
        // Success is tested when the build is finished. Four lines are still open here, so the
        // call only ends the building state.
        Assert.Empty(Words(board.FinishBuild()));
        Assert.False(board.IsBuilding);
    }

    /// <summary>
    /// Each case gives the line, the row, the mode, the expected outcome and the exact words. In
    /// the picture (0, 0) is filled and (0, 2) is empty, so each is right in one mode and wrong in
    /// the other.
    /// </summary>
    public static TheoryData<int, int, InputType, MoveOutcome, string[]> Marks => new()
    {
        // A filled cell re-checks its line, then its row; it is saved last.
        { 0, 0, InputType.Square, MoveOutcome.Taken, ["shown 0 0", "clue line 0", "run row 0 0", "clue row 0", "saved 0 0"] },

        // A cross decides no clue.
        { 0, 2, InputType.Cross, MoveOutcome.Taken, ["shown 0 2", "saved 0 2"] },

        // A wrong mark: the heart and the cell at the touch, the flash last; no clue is checked yet.
        { 0, 2, InputType.Square, MoveOutcome.Wrong, ["heart", "saved 0 2", "wrong 0 2"] },
        { 0, 0, InputType.Cross, MoveOutcome.Wrong, ["heart", "saved 0 0", "wrong 0 0"] },

        // A cell resolved by the build, and cells off the board, take nothing.
        { 1, 0, InputType.Cross, MoveOutcome.Ignored, [] },
        { 5, 0, InputType.Square, MoveOutcome.Ignored, [] },
        { 0, -1, InputType.Square, MoveOutcome.Ignored, [] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_mark_reports_what_it_changed_in_order(int line, int row, InputType mode, MoveOutcome outcome, string[] words)
    {
        LevelBoard board = Started(s_picture);

        MoveReport report = board.Mark(line, row, mode, MoveSource.Player);

        Assert.Equal(outcome, report.Outcome);
        Assert.Equal(words, Words(report));
        // Only the wrong marks among these cases cost a heart, 3 down to 2, and leave the board
        // waiting for the flash to end.
        Assert.Equal(outcome == MoveOutcome.Wrong ? 2 : 3, board.Health);
        Assert.Equal(outcome == MoveOutcome.Wrong, board.InFailedChecking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finding_a_lines_last_filled_cell_crosses_the_rest_of_it_except_in_the_tutorial(bool guide)
    {
        LevelBoard board = Started(s_picture, guide: guide);
        board.Mark(0, 0, InputType.Square, MoveSource.Player);
        board.Mark(0, 1, InputType.Square, MoveSource.Player);

        string[] words = Words(board.Mark(0, 3, InputType.Square, MoveSource.Player));

        Assert.True(board.Lines[0].IsComplete);
        Assert.Equal(!guide, board.IsResolved(0, 2) && board.IsResolved(0, 4));
        // The marked cell's own save closes the report, after the announcement and after the saves
        // of any crosses the mark brought about.
        Assert.Equal("lines done", words[^2]);
        Assert.Equal("saved 0 3", words[^1]);
        if (!guide)
        {
            // The crosses are saved before the cell that finished the line.
            Assert.True(Array.IndexOf(words, "saved 0 2") < Array.IndexOf(words, "saved 0 4"));
            Assert.Equal("11111", string.Concat(board.State.SaveState[0].Line));
        }
    }

    [Fact]
    public void A_wrong_mark_deafens_the_board_until_its_flash_ends_and_then_checks_its_clues()
    {
        LevelBoard board = Started(["#....", "#####", "#....", "#....", "#...."]);
        board.Mark(1, 0, InputType.Square, MoveSource.Player);
        board.Mark(1, 1, InputType.Square, MoveSource.Player);
        board.Mark(1, 2, InputType.Square, MoveSource.Player);
        board.Mark(1, 3, InputType.Square, MoveSource.Player);

        Assert.Equal(MoveOutcome.Wrong, board.Mark(1, 4, InputType.Cross, MoveSource.Player).Outcome);
        // (0, 0) is filled, so this mark would be right at any other time; the running flash alone
        // makes the board ignore it.
        Assert.Equal(MoveOutcome.Ignored, board.Mark(0, 0, InputType.Square, MoveSource.Player).Outcome);
        Assert.Equal(MoveOutcome.Ignored, board.UseHint(new Random(1)).Outcome);
        // The touched cell has been saved by now, but its clues are not checked before
        // EndWrongMark.
        Assert.False(board.Lines[1].IsComplete);

        string[] words = Words(board.EndWrongMark(1, 4));

        Assert.Equal("shown 1 4", words[0]);
        Assert.Contains("clue line 1", words);
        Assert.True(board.Lines[1].IsComplete);
        Assert.False(board.InFailedChecking);
        Assert.Equal(2, board.Health);
    }

    /// <summary>
    /// A single heart shows the difference: outside the tutorial the same mark would take the count
    /// to 0 and the end of the flash would fail the level. The flash must be ended before the last
    /// mark, which would otherwise be ignored.
    /// </summary>
    [Fact]
    public void In_the_tutorial_a_wrong_mark_flashes_and_resolves_its_cell_but_costs_no_heart()
    {
        LevelBoard board = Started(s_picture, health: 1, guide: true);

        Assert.Equal(["saved 0 2", "wrong 0 2"], Words(board.Mark(0, 2, InputType.Square, MoveSource.Player)));
        Assert.True(board.IsResolved(0, 2));
        Assert.True(board.InFailedChecking);
        Assert.DoesNotContain("failed", Words(board.EndWrongMark(0, 2)));
        Assert.Equal(1, board.Health);
        Assert.False(board.GameOver);

        board.LeaveGuide();
        Assert.Equal(["heart", "saved 0 4", "wrong 0 4"], Words(board.Mark(0, 4, InputType.Square, MoveSource.Player)));
    }

    [Fact]
    public void With_one_heart_left_a_wrong_mark_fails_the_level_when_its_flash_ends_not_at_the_touch()
    {
        LevelBoard board = Started(s_picture, health: 1);

        Assert.Equal(["heart", "saved 0 2", "wrong 0 2"], Words(board.Mark(0, 2, InputType.Square, MoveSource.Player)));
        Assert.Equal(0, board.Health);
        // During the flash Health can be 0 while GameOver is still false; EndWrongMark sets it.
        Assert.False(board.GameOver);

        Assert.Equal(["shown 0 2", "failed"], Words(board.EndWrongMark(0, 2)));
        Assert.True(board.GameOver);

        // Once over, a wrong mark costs nothing more.
        Assert.DoesNotContain("heart", Words(board.Mark(0, 4, InputType.Square, MoveSource.Player)));
        Assert.Equal(0, board.Health);
    }

    /// <summary>
    /// The columns are the hints in hand, the level over, a flash running, the outcome and the
    /// hints left. At 0 or below the board asks for an advert and leaves the count alone, so -2
    /// stays -2.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, MoveOutcome.Taken, 2)]
    [InlineData(1, false, false, MoveOutcome.Taken, 0)]
    [InlineData(0, false, false, MoveOutcome.NeedsAdvert, 0)]
    [InlineData(-2, false, false, MoveOutcome.NeedsAdvert, -2)]
    [InlineData(3, true, false, MoveOutcome.Ignored, 3)]
    [InlineData(3, false, true, MoveOutcome.Ignored, 3)]
    public void The_hint_button_spends_a_hint_asks_for_an_advert_or_is_refused(int hints, bool over, bool flashing, MoveOutcome outcome, int left)
    {
        LevelBoard board = Started(s_picture, hints: hints);
        // Both flags are set directly, which reaches the refusals without playing up to them.
        board.GameOver = over;
        board.InFailedChecking = flashing;
        string before = string.Concat(Resolved(board));

        MoveReport report = board.UseHint(new Random(3));

        Assert.Equal(outcome, report.Outcome);
        Assert.Equal(left, board.Hints);
        // The cells change only when the hint is taken; a refusal or a request for an advert
        // leaves the grid as it was.
        Assert.Equal(outcome == MoveOutcome.Taken, string.Concat(Resolved(board)) != before);
    }

    [Fact]
    public void Each_hint_reveals_one_whole_clue_drawn_from_the_incomplete_ones_until_the_level_is_solved()
    {
        // The seeds vary which clue is drawn. Fifty hints are more than ten clues can use up, so
        // the loop ends by solving the level and not by running out.
        for (int seed = 0; seed < 40; seed++)
        {
            LevelBoard board = Started(s_picture, hints: 50);
            var random = new Random(seed);
            int hints = 0;
            while (!board.GameOver)
            {
                var open = board.Lines.Concat(board.Rows).Where(c => !c.IsComplete).ToHashSet();
                board.UseHint(random);
                hints++;
                var done = board.Lines.Concat(board.Rows).Where(c => c.IsComplete && open.Contains(c)).ToList();
                Assert.NotEmpty(done);
                // Filling a clue can also complete clues that cross it, so it is enough that one
                // of the newly complete ones has all five cells resolved, the empty ones included.
                Assert.Contains(done, c => Enumerable.Range(0, 5).All(at => board.IsResolved(c.LineOf(at), c.RowOf(at))));
                Assert.True(hints <= 10);
            }

            Assert.True(board.AllCluesComplete);
            Assert.Equal(50 - hints, board.Hints);
        }
    }

    /// <summary>
    /// A count below zero does not eat up the paid hint: -1 becomes 1, just as 0 does, while 2
    /// becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_hint_paid_for_after_the_level_ended_is_kept_in_hand(int hints, int kept)
    {
        LevelBoard board = Started(s_picture, hints: hints);
        board.GameOver = true;

        MoveReport report = board.PaidHint(new Random(1));

        Assert.Equal(MoveOutcome.Kept, report.Outcome);
        Assert.Empty(Words(report));
        Assert.Equal(kept, board.Hints);
        // The same call on a board still in play reveals a clue at once instead of keeping the
        // hint.
        Assert.Equal(MoveOutcome.Taken, Started(s_picture, hints: hints).PaidHint(new Random(1)).Outcome);
    }

    [Fact]
    public void A_board_saved_complete_with_no_heart_left_is_solved_once_a_heart_is_bought()
    {
        // A 1 says that the cell is resolved, whether its answer is filled or empty, so all ones
        // is a finished board.
        string[] all = ["11111", "11111", "11111", "11111", "11111"];
        LevelBoard board = Started(s_picture, resolved: all, health: 0);
        Assert.True(board.GameOver);
        // Every clue is complete, but success is withheld while no heart is left.
        Assert.Empty(Words(board.CheckSuccess()));

        board.SetHearts(1);

        Assert.False(board.GameOver);
        Assert.Equal(["solved"], Words(board.CheckSuccess()));
        // Success is reported once; asking again gives an empty report.
        Assert.Empty(Words(board.CheckSuccess()));
    }

    /// <summary>
    /// The grid is complete from the start, yet Build stays silent about it: FinishBuild reports
    /// the success and ends the game.
    /// </summary>
    [Fact]
    public void A_board_saved_complete_is_solved_when_its_build_ends()
    {
        var board = new LevelBoard();
        board.Start(5, Answers(s_picture), Grid(5, "11111", "11111", "11111", "11111", "11111"), 3, 3, false);

        Assert.DoesNotContain("solved", Words(board.Build()));
        Assert.Equal(["solved"], Words(board.FinishBuild()));
        Assert.True(board.GameOver);
    }

    [Fact]
    public void Leaving_the_tutorial_crosses_the_rest_of_every_complete_clue_then_tests_for_success()
    {
        LevelBoard board = Started(s_picture, guide: true);
        foreach ((int line, int row) in new[] { (0, 0), (0, 1), (0, 3) })
        {
            board.Mark(line, row, InputType.Square, MoveSource.Player);
        }

        Assert.False(board.IsResolved(0, 2));

        string[] words = Words(board.LeaveGuide());

        Assert.False(board.IsInGuide);
        Assert.Equal(["shown 0 2", "saved 0 2", "shown 0 4", "saved 0 4"], words.Take(4));
        Assert.DoesNotContain("solved", words);
    }

    /// <summary>
    /// Restores the same play in two ways: by handing the resolved cells to a new board at its
    /// start, and by calling Restore on a board started with an empty grid.
    /// </summary>
    [Fact]
    public void The_saved_grid_restores_the_same_board()
    {
        LevelBoard board = Started(s_picture);
        board.Mark(2, 0, InputType.Square, MoveSource.Player);
        board.Mark(2, 1, InputType.Square, MoveSource.Player);
        board.UseHint(new Random(5));

        LevelBoard again = Started(s_picture, resolved: Resolved(board));
        var restored = new LevelBoard();
        // This board is never built, so Restore itself has to bring the clues' completeness up to
        // date as well as the cells.
        restored.Start(5, Answers(s_picture), Grid(5), 3, 3, false);
        restored.Restore(board.State);

        foreach (LevelBoard other in new[] { again, restored })
        {
            Assert.Equal(Resolved(board), Resolved(other));
            Assert.Equal(board.Lines.Concat(board.Rows).Select(c => c.IsComplete), other.Lines.Concat(other.Rows).Select(c => c.IsComplete));
        }
    }
}
