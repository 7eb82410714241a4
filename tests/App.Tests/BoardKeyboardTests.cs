using System.Globalization;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using Nonogram.Testing;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The board played from the keyboard: a cursor moved by the arrows, marks by Space, Enter, Z and X, a hint by H.</summary>
public sealed class BoardKeyboardTests : IDisposable
{
    // Level 2 (5 x 5): an empty line, then .###., #####, #####, .#.#.
    private const int Level = 2;

    private readonly LogCapture m_log = new(quiet: true);

    public void Dispose() => m_log.Dispose();

    [Fact]
    public void The_cursor_shows_on_the_first_arrow_moves_and_repeats_stops_at_the_edges_and_a_pointer_press_hides_it()
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        Assert.False(board.Cursor.Shown);
        Assert.Empty(OutlineBars(run, board, 0, 0));

        // The first arrow shows the cursor where it stands; the next ones move it.
        run.Host.TapKey(Key.Right);
        Assert.True(board.Cursor.Shown);
        Assert.Equal((0, 0), (board.Cursor.Line, board.Cursor.Row));
        Assert.Equal(4, OutlineBars(run, board, 0, 0).Count);

        // Edges stop it: six steps right on five cells rest on the last, and so on round.
        (Key Key, int Line, int Row)[] walk = [(Key.Right, 0, 4), (Key.Down, 4, 4), (Key.Left, 4, 0), (Key.Up, 0, 0)];
        foreach ((Key key, int line, int row) in walk)
        {
            for (int i = 0; i < 6; i++)
            {
                run.Host.TapKey(key);
            }

            Assert.Equal((line, row), (board.Cursor.Line, board.Cursor.Row));
            Assert.Equal(4, OutlineBars(run, board, line, row).Count);
        }

        // A held arrow repeats: each repeat is one more cell.
        run.Host.KeyDown(Key.Down);
        run.Host.Step();
        for (int i = 0; i < 2; i++)
        {
            run.World.Input.Enqueue(InputEvent.KeyRepeat(Key.Down));
            run.Host.Step();
        }

        run.Host.KeyUp(Key.Down);
        run.Host.Step();
        Assert.Equal((3, 0), (board.Cursor.Line, board.Cursor.Row));
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);

        // Escape is left to the back key, as on the board without a cursor: a second press would quit.
        run.Host.PressKey(Key.Escape);
        Assert.True(UIMgr.S!.keyCodeTracker!.isWaitingSecondPress);
        Assert.Same(board, run.Find(UIID.LevelPanel));
        Assert.True(board.Cursor.Shown);

        // A pointer press (here on a cell already crossed, so it marks nothing) hides it.
        LevelTile crossed = board.CurrentMap!.LevelTiles.First(t => t.BeSure);
        run.TapOn(crossed);
        run.Host.Step();
        Assert.False(board.Cursor.Shown);
        Assert.Empty(OutlineBars(run, board, 3, 0));
    }

    [Theory]
    [InlineData(Key.Space, InputType.Square, InputType.Square)]
    [InlineData(Key.Enter, InputType.Square, InputType.Square)]
    [InlineData(Key.Space, InputType.Cross, InputType.Cross)]
    [InlineData(Key.Enter, InputType.Cross, InputType.Cross)]
    [InlineData(Key.Z, InputType.Cross, InputType.Square)]
    [InlineData(Key.X, InputType.Square, InputType.Cross)]
    public void Space_and_Enter_mark_in_the_mode_and_Z_fills_and_X_crosses_whatever_the_mode(Key key, InputType mode, InputType marks)
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        run.TapOn(mode == InputType.Square ? board.SquareSwitch! : board.CrossSwitch!);
        LevelTile right = board.CurrentMap!.LevelTiles.First(t => !t.BeSure && t.AnswerType == marks);
        LevelTile wrong = board.CurrentMap!.LevelTiles.First(t => !t.BeSure && t.AnswerType != marks);

        // The mark the key stands for on a cell of that answer costs nothing; on another, a heart.
        MoveTo(run, board, right.Line, right.Row);
        run.Host.TapKey(key);
        Assert.True(right.BeSure);
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);

        MoveTo(run, board, wrong.Line, wrong.Row);
        run.Host.TapKey(key);
        Assert.True(wrong.BeSure);
        Assert.Equal(2, SaveDataMgr.S.GetGameData().Health);
        Assert.Equal(mode, board.CurInputTYpe);
    }

    [Theory]
    [InlineData("2,0", Key.Right, Key.Down, "2,1", "2,2", "2,0 2,1 2,2", "3,1 3,2")]
    [InlineData("1,1", Key.Down, Key.Right, "2,1", "3,1", "1,1 2,1 3,1", "2,2 3,2")]
    public void A_held_mark_key_marks_along_the_line_it_first_moves_on_and_keeps_to_it(string start, Key lead, Key drift, string mid, string end, string marked, string untouched)
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        (int line, int row) = Cell(start);
        MoveTo(run, board, line, row);

        // Hold Z: a step along, a drift across (which the lock ignores), a step along again.
        run.Host.KeyDown(Key.Z);
        run.Host.Step();
        run.Host.TapKey(lead);
        run.Host.TapKey(drift);
        Assert.Equal(Cell(mid), (board.Cursor.Line, board.Cursor.Row));
        run.Host.TapKey(lead);
        run.Host.KeyUp(Key.Z);
        run.Host.Step();

        Assert.Equal(Cell(end), (board.Cursor.Line, board.Cursor.Row));
        Assert.All(marked.Split(' '), c => Assert.True(Tile(board, c).BeSure, c));
        Assert.All(untouched.Split(' '), c => Assert.False(Tile(board, c).BeSure, c));
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);

        // Released, the cursor moves freely again and marks nothing on its way.
        run.Host.TapKey(drift);
        Assert.NotEqual(Cell(end), (board.Cursor.Line, board.Cursor.Row));
        Assert.False(Tile(board, board.Cursor.Line, board.Cursor.Row).BeSure);
    }

    [Fact]
    public void H_takes_a_hint_as_the_button_does_and_the_keys_leave_the_board_alone_under_a_dialog()
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        int hints = SaveDataMgr.S.GetGameData().HintNums;
        int open = board.CurrentMap!.LevelTiles.Count(t => !t.BeSure);

        run.Host.TapKey(Key.H);
        run.Host.StepFrames(2);
        Assert.Equal(hints - 1, SaveDataMgr.S.GetGameData().HintNums);
        Assert.Equal(hints - 1, int.Parse(board.HintNumsText!.Value, CultureInfo.InvariantCulture));
        Assert.True(board.CurrentMap!.LevelTiles.Count(t => !t.BeSure) < open);

        // Under the failure panel's dimming no key reaches the board.
        run.Panels.OpenPanel(UIID.FailedPanel);
        run.Host.StepFrames(2);
        open = board.CurrentMap!.LevelTiles.Count(t => !t.BeSure);
        foreach (Key key in (Key[])[Key.Right, Key.Down, Key.Z, Key.X, Key.H])
        {
            run.Host.TapKey(key);
        }

        Assert.False(board.Cursor.Shown);
        Assert.Equal(open, board.CurrentMap!.LevelTiles.Count(t => !t.BeSure));
        Assert.Equal(hints - 1, SaveDataMgr.S.GetGameData().HintNums);
    }

    [Fact]
    public void An_arrow_hides_the_focus_ring_so_Space_marks_the_cell_and_presses_no_button()
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        run.Host.TapKey(Key.Tab);
        Assert.True(run.World.Ui.Focus.Shown);
        Selectable focused = run.World.Ui.Focus.Current!;

        // The first arrow shows the cursor, two more take it to a filled cell.
        for (int i = 0; i < 3; i++)
        {
            run.Host.TapKey(Key.Down);
        }

        Assert.False(run.World.Ui.Focus.Shown);
        Assert.Same(focused, run.World.Ui.Focus.Current);
        run.Host.TapKey(Key.Space);
        run.Host.StepFrames(2);

        Assert.True(Tile(board, 2, 0).BeSure);
        Assert.Same(board, run.Find(UIID.LevelPanel));
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);
    }

    [Fact]
    public void A_whole_level_is_solved_from_the_keyboard_alone()
    {
        using var run = new GameRun();
        LevelPanel board = OpenLevel(run);
        int size = board.CurrentMap!.lineCount;
        run.Host.TapKey(Key.Right);

        // Line by line, to and fro, each open cell by its answer: Z for a fill, X for a cross.
        for (int line = 0; line < size && run.Find(UIID.SuccessPanel) is null; line++)
        {
            for (int k = 0; k < size && run.Find(UIID.SuccessPanel) is null; k++)
            {
                int row = line % 2 == 0 ? k : size - 1 - k;
                MoveTo(run, board, line, row);
                LevelTile tile = Tile(board, line, row);
                if (!tile.BeSure)
                {
                    run.Host.TapKey(tile.AnswerType == InputType.Square ? Key.Z : Key.X);
                    Assert.True(tile.BeSure, $"{line},{row}");
                }
            }
        }

        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 2));
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);
        Assert.Equal(Level + 1, SaveDataMgr.S.GetUserData().CurrentLevel);
    }

    private static LevelPanel OpenLevel(GameRun run)
    {
        SaveDataMgr.S.GetUserData().CurrentLevel = Level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        run.Host.Step();
        run.Restart();
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        run.Host.StepFrames(2);
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(Level, board.LevelConfig!.Id);
        return board;
    }

    // Arrows to the cell, showing the cursor first when it is hidden.
    private static void MoveTo(GameRun run, LevelPanel board, int line, int row)
    {
        if (!board.Cursor.Shown)
        {
            run.Host.TapKey(Key.Right);
        }

        while (board.Cursor.Line != line)
        {
            run.Host.TapKey(board.Cursor.Line < line ? Key.Down : Key.Up);
        }

        while (board.Cursor.Row != row)
        {
            run.Host.TapKey(board.Cursor.Row < row ? Key.Right : Key.Left);
        }
    }

    // The outline's bars drawn in the last frame inside the cell's rectangle.
    private static List<RectF> OutlineBars(GameRun run, LevelPanel board, int line, int row)
    {
        RectF cell = RectTransform.Of(Tile(board, line, row).SceneObject).ScreenRect(run.World.ScreenHeight);
        return [.. run.Host.Display.Commands.ToArray()
            .Where(c => c.Kind == DrawCommandKind.FillRect && c.Color == Palette.Filled
                && c.Rect.X >= cell.X - 0.5f && c.Rect.Right <= cell.Right + 0.5f && c.Rect.Y >= cell.Y - 0.5f && c.Rect.Bottom <= cell.Bottom + 0.5f)
            .Select(c => c.Rect)];
    }

    private static (int Line, int Row) Cell(string cell)
    {
        int[] n = [.. cell.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        return (n[0], n[1]);
    }

    private static LevelTile Tile(LevelPanel board, string cell)
    {
        (int line, int row) = Cell(cell);
        return Tile(board, line, row);
    }

    private static LevelTile Tile(LevelPanel board, int line, int row) =>
        board.CurrentMap!.LevelTiles.Single(t => t.Line == line && t.Row == row);
}
