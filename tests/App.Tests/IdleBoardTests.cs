using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using Nonogram.Testing;
using SdkAdapter.Platform;
using Timer = VarnokFramework.Core.Timers.Timer;

namespace App.Tests;

/// <summary>
/// A 15 x 15 board left alone runs, draws and presents nothing, as the window's loop runs it; what
/// has work in a frame to come (input, a running tween, a due timer) wakes it, and once that work
/// is over it is idle again.
/// </summary>
public sealed class IdleBoardTests : IDisposable
{
    private const int Board15 = 29;

    private readonly LogCapture m_log = new(quiet: true);

    public static TheoryData<string> Wakes => ["tap", "tween", "timer"];

    public void Dispose() => m_log.Dispose();

    [Fact]
    public void An_idle_board_runs_draws_and_presents_nothing_and_a_pointer_moving_over_it_draws_nothing()
    {
        using var run = new GameRun();
        Settle(run, StartLevel(run, Board15));

        (long ran, long drawn, long presented) = Counts(run);
        RunQuietStretch(run);
        Assert.Equal((ran, drawn, presented), Counts(run));

        // The advert checks and the day check are the only timers left: a frame each, at most.
        run.Host.RunFor(120);
        Assert.InRange(run.Host.RunFrames - ran, 1, 30);
        Assert.InRange(run.Host.PresentedFrames - presented, 0, run.Host.RunFrames - ran);
        // Off the board (the pointer last stood where the entry's button was, over the board, whose
        // row and column under it are lit): leaving the board clears that light once.
        run.Host.MovePointer(19, 20);
        run.Host.RunFor(0.05);
        (ran, drawn, presented) = Counts(run);

        // Hovering off the board marks nothing: the frames run for the moves, but none draws.
        for (int i = 0; i < 5; i++)
        {
            run.Host.MovePointer(20 + i, 20);
            run.Host.RunFor(0.05);
        }

        Assert.True(run.Host.RunFrames >= ran + 5);
        Assert.Equal((drawn, presented), (run.World.DrawnFrames, run.Host.PresentedFrames));
    }

    [Theory]
    [MemberData(nameof(Wakes))]
    public void Input_a_running_tween_and_a_due_timer_each_wake_the_idle_board_which_is_idle_again_after(string wake)
    {
        using var run = new GameRun();
        LevelPanel board = StartLevel(run, Board15);
        Settle(run, board);
        (long ran, long drawn, long presented) = Counts(run);
        bool fired = false;

        switch (wake)
        {
            case "tap":
                LevelTile tile = board.CurrentMap!.LevelTiles.First(t => !t.BeSure);
                RectF rect = RectTransform.Of(tile.SceneObject).ScreenRect(run.World.ScreenHeight);
                run.Host.PointerDown(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
                run.Host.RunFor(0.05);
                fired = tile.BeSure;
                run.Host.PointerUp();
                break;
            case "tween":
                Image image = board.CurrentMap!.LevelTiles[0].SceneObject.GetComponentInChildren<Image>()!;
                Tweener<float> fade = image.FadeTo(0.5f, 0.5f);
                run.Host.RunFor(0.25);

                // About one frame in each sixtieth of a second while it runs, each drawn.
                Assert.InRange(run.World.DrawnFrames - drawn, 12, 16);
                fired = !fade.IsActive || fade.IsComplete;
                Assert.False(fired);
                run.Host.RunFor(0.5);
                fired = fade.IsComplete;
                break;
            case "timer":
                // Posted inside a frame, as game code does: the clock then stands where the idle time left it.
                Engine.Frame.MainThreadQueue.For(run.World).Post(() => Timer.S!.Post2Really(_ => fired = true, 5f));
                run.Host.RunFor(0.01);
                ran = run.Host.RunFrames;
                run.Host.RunFor(4.9);
                Assert.False(fired);

                // Nothing before it is due, but for an advert callback that may still land meanwhile.
                Assert.InRange(run.Host.RunFrames, ran, ran + 1);
                run.Host.RunFor(0.2);
                // The frame the timer is due in, and perhaps one for an advert callback arriving meanwhile: not the frame rate.
                Assert.InRange(run.Host.RunFrames - ran, 1, 5);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(wake));
        }

        Assert.True(fired, wake + " did its work");
        Assert.True(run.Host.RunFrames > ran, wake + " ran a frame");
        if (wake != "timer")
        {
            Assert.True(run.Host.PresentedFrames > presented, wake + " presented what changed");
        }

        // What the wake set going ends (a flash, the tween); then nothing runs again.
        run.Host.RunFor(5);
        (ran, drawn, presented) = Counts(run);
        RunQuietStretch(run);
        Assert.Equal((ran, drawn, presented), Counts(run));
    }

    [Fact]
    public void A_drag_draws_a_frame_only_when_the_pointer_reaches_another_cell()
    {
        using var run = new GameRun();
        LevelPanel board = StartLevel(run, Board15);
        Settle(run, board);

        // A row whose every cell is filled, left to right, as a drag along it sees the cells.
        LevelTile[] row = [.. board.CurrentMap!.LevelTiles
            .GroupBy(t => t.Line)
            .First(r => r.All(t => board.Board.Answer(t.Line, t.Row) == InputType.Square))
            .OrderBy(t => t.Row)];
        RectF[] cells = [.. row.Select(t => RectTransform.Of(t.SceneObject).ScreenRect(run.World.ScreenHeight))];
        Assert.True(cells.Zip(cells[1..]).All(p => p.First.X < p.Second.X), "the row's cells stand left to right");
        float y = cells[0].Center.Y;
        run.Host.MovePointer(cells[0].Center.X, y);
        run.Host.PointerDown(cells[0].Center.X, y);
        run.Host.RunFor(0.05);

        // Onto a new cell: it is marked, and shown, in the next frame.
        long drawn = run.World.DrawnFrames;
        run.Host.MovePointer(cells[1].Center.X, y);
        run.Host.Step();
        Assert.True(run.World.DrawnFrames > drawn, "the mark of a new cell was not drawn");
        foreach (RectF cell in cells[2..])
        {
            run.Host.MovePointer(cell.Center.X, y);
            run.Host.RunFor(0.02);
        }

        Assert.All(row, t => Assert.True(t.BeSure));
        run.Host.RunFor(2);

        // Back along the filled row: moves inside a cell draw nothing; reaching another cell draws
        // one frame (its column's light moves there) and nothing else changes.
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            (long ran, drawn) = (run.Host.RunFrames, run.World.DrawnFrames);
            int moves = 0;
            if (i < cells.Length - 1)
            {
                run.Host.MovePointer(cells[i].Center.X, y);
                run.Host.RunFor(0.02);
                moves++;
                Assert.Equal(drawn + 1, run.World.DrawnFrames);
                drawn++;
            }

            for (int k = 1; k <= 3; k++, moves++)
            {
                run.Host.MovePointer(cells[i].Center.X + k, y + k);
                run.Host.RunFor(0.02);
            }

            Assert.True(run.Host.RunFrames >= ran + moves, "every move was answered in a frame");
            Assert.Equal(drawn, run.World.DrawnFrames);
        }

        run.Host.PointerUp();
    }

    /// <summary>Runs until just before the next due timer (the periodic advert check), which must be a while away.</summary>
    private static void RunQuietStretch(GameRun run)
    {
        double quiet = run.World.NextFrameDue() - run.Host.Now;
        Assert.InRange(quiet, 10, double.PositiveInfinity);
        run.Host.RunFor(quiet - 0.1);
    }

    private static (long Ran, long Drawn, long Presented) Counts(GameRun run) =>
        (run.Host.RunFrames, run.World.DrawnFrames, run.Host.PresentedFrames);

    /// <summary>The board of a new game of <paramref name="level"/>, opened from the entry panel.</summary>
    private static LevelPanel StartLevel(GameRun run, int level)
    {
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        SaveDataMgr.S.GetGameData().HasSaveData = false;
        SaveDataMgr.S.GetGameData().SetDataDirty();
        run.Host.Step();
        run.Restart();
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(15 * 15, board.CurrentMap!.LevelTiles.Count);
        return board;
    }

    /// <summary>Lets the opening animations, the banner and the advert loads finish.</summary>
    private static void Settle(GameRun run, LevelPanel board)
    {
        run.Host.RunFor(StandInSettings.Default.Latency + 5);
        StandIn.Flush();
        run.Host.RunFor(5);
        Assert.NotNull(board.CurrentMap);
    }
}
