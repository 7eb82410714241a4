using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Guide;
using Nonogram.Testing;
using VarnokFramework.Localisation;

namespace App.Tests;

/// <summary>The tutorial of level 1 on a fresh install, played through the pointer as the player would.</summary>
public sealed class GuideTests : IDisposable
{
    // Each step of level 1, in tutorial order: what it points at (a switch, a line "L" drawn across
    // the board, a row "R" down it, or one cell "C" as row,column) and the player's move (cells as
    // row,column, or a switch).
    // Step 13 waits for a cell filled at step 3, so it has no move of its own.
    private static readonly (int Step, string Watch, string Move)[] Moves =
    [
        (2, "square", "square"), (3, "R1", "1,1 2,1 3,1"), (4, "R3", "1,3 2,3 3,3"), (5, "L2", "2,0"),
        (6, "L2", "2,4"), (7, "L1", "1,0"), (8, "R2", "1,2"), (9, "L1", "1,4"), (10, "cross", "cross"),
        (11, "C3,4", "3,4"), (12, "L2", "2,2"), (13, "L3", ""), (14, "L3", "3,0"), (15, "R2", "3,2"),
    ];

    private readonly LogCapture m_log = new(quiet: true);

    public void Dispose() => m_log.Dispose();

    [Fact]
    public void The_tutorial_played_to_its_end_teaches_on_the_live_board_and_runs_the_success_test_after_the_last_step()
    {
        using var run = new GameRun();
        (LevelPanel board, GuidePanel guide) = OpenTutorial(run);

        // The board build crossed the two empty lines by itself, guide mode or not.
        foreach (int line in new[] { 0, 4 })
        {
            Assert.All(board.GetTitle(true, line)!.AllTiles, t => Assert.True(t.BeSure && t.AnswerType == InputType.Cross));
        }

        Assert.Equal((InputType.Cross, true), (board.CurInputTYpe, board.IsInGuide));
        Assert.False(guide.SceneObject.Find("Des")!.ActiveSelf);
        run.Tap(UIID.GuidePanel, "Welcome/Card/Ok");

        foreach ((int step, string watch, string move) in Moves)
        {
            if (move.Length == 0)
            {
                // Already done when it starts: it ends on the next frame, before the next check here.
                continue;
            }

            Assert.True(run.RunUntil(() => StepOf(guide) == step, 1), $"step {step} never started; at {StepOf(guide)}");
            SceneObject highlight = guide.SceneObject.Find($"Step{step}")!;
            Assert.True(highlight.ActiveSelf);
            bool hasDes = step is <= 8 or 10;
            string text = I18NMgr.S.GetCurrentLanguageStr($"guide_{step}");
            Assert.Equal(hasDes ? text : string.Empty, Text(guide, "Des/Text"));
            if (!hasDes)
            {
                Assert.Equal(text, Text(guide, $"Step{step}/Tip/Text"));
            }

            // The frame lies over the object the step is about, wherever the board was placed.
            RectF frame = ScreenRect(run, highlight.Find("Frame")!);
            foreach (SceneObject target in Targets(board, watch))
            {
                RectF r = ScreenRect(run, target);
                Assert.True(frame.Contains(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f))), $"step {step}: the frame misses '{target.Name}'");
            }

            // A step that waits for one cell of a line with other empty cells points at that cell alone.
            if (watch[0] == 'C')
            {
                Assert.Single(board.CurrentMap!.LevelTiles, t => frame.Contains(Centre(ScreenRect(run, t.SceneObject))));
            }

            Assert.Null(run.Find(UIID.SuccessPanel));
            Play(run, board, move);
        }

        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 1));
        Assert.Null(guide.CurrentStep);
        Assert.Contains("Finish", m_log.Texts(LogKind.Info));
        Assert.Equal(3, board.Hearts.Count(h => h.ActiveSelf));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void A_window_resized_in_the_middle_of_a_step_keeps_its_frame_over_what_the_step_points_at(int width, int height)
    {
        using var run = new GameRun();
        (LevelPanel board, GuidePanel guide) = OpenTutorial(run);
        run.Tap(UIID.GuidePanel, "Welcome/Card/Ok");
        foreach ((int step, string watch) in new[] { (2, "square"), (3, "R1") })
        {
            Assert.True(run.RunUntil(() => StepOf(guide) == step, 1));
            run.Host.Resize(width, height);
            run.Host.Step();
            RectF frame = ScreenRect(run, guide.SceneObject.Find($"Step{step}/Frame")!);
            foreach (SceneObject target in Targets(board, watch))
            {
                RectF r = ScreenRect(run, target);
                Assert.True(frame.Contains(Centre(r)) && frame.Width < r.Width * 6, $"step {step} at {width} x {height}: the frame {frame} misses '{target.Name}' at {r}");
            }

            Play(run, board, step == 2 ? "square" : "1,1 2,1 3,1");
            (width, height) = (height, width);
        }
    }

    [Fact]
    public void Skipping_in_the_middle_closes_the_guide_selects_square_mode_and_resolves_the_completed_lines()
    {
        using var run = new GameRun();
        (LevelPanel board, GuidePanel guide) = OpenTutorial(run);
        run.Tap(UIID.GuidePanel, "Welcome/Card/Ok");
        foreach ((int step, _, string move) in Moves.Take(5))
        {
            Assert.True(run.RunUntil(() => StepOf(guide) == step, 1));
            Play(run, board, move);
        }

        // Line 2 (2 2) is complete after step 6, but guide mode left its gap open.
        Assert.True(run.RunUntil(() => StepOf(guide) == 7, 1));
        LevelTitle line2 = board.GetTitle(true, 2)!;
        Assert.True(line2.IsComplete);
        Assert.False(line2.AllTiles[2].BeSure);
        board.CrossSwitch!.IsOn = true;
        Assert.Equal(InputType.Cross, board.CurInputTYpe);

        run.Tap(UIID.GuidePanel, "Skip");
        run.Host.Step();

        Assert.Null(run.Find(UIID.GuidePanel));
        Assert.Equal((InputType.Square, false), (board.CurInputTYpe, board.IsInGuide));
        Assert.True(board.SquareSwitch!.IsOn);
        Assert.True(line2.AllTiles[2].BeSure);
        Assert.Equal(InputType.Cross, line2.AllTiles[2].AnswerType);
        Assert.False(board.GetTitle(true, 1)!.AllTiles[4].BeSure);
    }

    [Fact]
    public void Wrong_marks_in_the_tutorial_flash_and_show_their_cells_but_cost_no_heart_so_it_cannot_be_failed()
    {
        using var run = new GameRun();
        (LevelPanel board, GuidePanel guide) = OpenTutorial(run);
        run.Tap(UIID.GuidePanel, "Welcome/Card/Ok");
        Assert.True(run.RunUntil(() => StepOf(guide) == 2, 1));
        Play(run, board, "square");
        Assert.True(run.RunUntil(() => StepOf(guide) == 3, 1));

        // Three crosses marked as squares: each flashes and shows its cross, and no heart goes.
        foreach (string cell in new[] { "2,2", "3,0", "3,2" })
        {
            Play(run, board, cell);
            Assert.True(board.InFailedChecking);
            run.Host.Advance(1.2);
            Assert.False(board.InFailedChecking);
        }

        Assert.Equal(3, board.Hearts.Count);
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);
        Assert.Null(run.Find(UIID.FailedPanel));
        Assert.Equal(["Step3"], ShownHighlights(guide));
        Assert.Same(guide, run.Find(UIID.GuidePanel));
    }

    private static string[] ShownHighlights(GuidePanel guide) =>
        [.. Enumerable.Range(2, 14).Select(n => $"Step{n}").Where(name => guide.SceneObject.Find(name)!.ActiveSelf)];

    private static (LevelPanel Board, GuidePanel Guide) OpenTutorial(GameRun run)
    {
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null && run.Find(UIID.LevelPanel) is not null, 2));
        run.Host.Step();
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        var guide = (GuidePanel)run.Find(UIID.GuidePanel)!;
        Assert.Equal(1, board.LevelConfig!.Id);
        Assert.True(guide.SceneObject.Find("Welcome")!.ActiveSelf);
        return (board, guide);
    }

    private static int StepOf(GuidePanel guide) =>
        guide.CurrentStep is { } step ? int.Parse(step.GetType().Name["GuideStep".Length..], System.Globalization.CultureInfo.InvariantCulture) : 0;

    private static string Text(GuidePanel guide, string path) => guide.SceneObject.Find(path)!.GetComponent<Text>()!.Value;

    private static RectF ScreenRect(GameRun run, SceneObject obj) => RectTransform.Of(obj).ScreenRect(run.World.ScreenHeight);

    private static Vector2 Centre(RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    private static LevelTile Cell(LevelPanel board, int row, int column) =>
        board.CurrentMap!.LevelTiles.Single(t => t.Line == row && t.Row == column);

    // The clue and both end cells of a watched line or row, the watched cell, or the switch.
    private static SceneObject[] Targets(LevelPanel board, string watch)
    {
        if (watch is "square" or "cross")
        {
            return [(watch == "square" ? board.SquareSwitch! : board.CrossSwitch!).SceneObject];
        }

        if (watch[0] == 'C')
        {
            return [Cell(board, watch[1] - '0', watch[3] - '0').SceneObject];
        }

        LevelTitle clue = board.GetTitle(watch[0] == 'L', watch[1] - '0')!;
        return [clue.SceneObject, clue.AllTiles[0].SceneObject, clue.AllTiles[^1].SceneObject];
    }

    private static void Play(GameRun run, LevelPanel board, string move)
    {
        if (move is "square" or "cross")
        {
            run.TapOn((move == "square" ? board.SquareSwitch! : board.CrossSwitch!).SceneObject);
            return;
        }

        foreach (string cell in move.Split(' '))
        {
            string[] rc = cell.Split(',');
            run.TapOn(Cell(board, int.Parse(rc[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(rc[1], System.Globalization.CultureInfo.InvariantCulture)).SceneObject);
        }
    }
}
