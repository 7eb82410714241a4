/*
 * Tests the title grid through simulated pointer input on a headless host. Start builds the scene
 * and draws one frame; the tests then tap, click, hover or drag at positions taken from the grid's
 * CellRect, and compare the grid's own state with the colours in the display's draw commands. A
 * last test calls the program's Main directly and checks its exit codes.
 */
using App.Scenes;
using Engine.Drawing;
using Engine.Hosting;
using Engine.InputSystem;
using Nonogram.Testing;

namespace App.Tests;

public sealed class TitleSceneTests
{
    /// <summary>
    /// The step draws the first frame, so there are draw commands to read before any input. The
    /// caller owns the host and has to dispose it, as the tests do with using.
    /// </summary>
    private static (TestHost Host, TitleGrid Grid) Start()
    {
        var t = new TestHost();
        TitleGrid grid = TitleScene.Build(t.World);
        t.Host.Step();
        return (t, grid);
    }

    private static Color DrawnColourOf(HeadlessHost host, RectF cell)
    {
        foreach (DrawCommand c in host.Display.Commands)
        {
            // Rectangles are compared exactly, so the argument should come straight from CellRect
            // and not be worked out again. The first match is returned.
            if (c.Kind == DrawCommandKind.FillRect && c.Rect == cell)
            {
                return c.Color;
            }
        }

        // Throws instead of returning a default colour, which could be mistaken for a cell's own.
        throw new InvalidOperationException($"No cell was drawn at {cell}.");
    }

    [Fact]
    public void ATapFillsTheCellUnderIt()
    {
        (TestHost t, TitleGrid grid) = Start();
        using (t)
        {
            RectF cell = grid.CellRect(2, 3);
            Assert.Equal(TitleGrid.EmptyCell, DrawnColourOf(t.Host, cell));

            t.Host.Tap(cell.Center.X, cell.Center.Y);
            // The state and the drawn colour are both checked, since either could change without
            // the other; the count then shows that no neighbour was filled.
            Assert.True(grid.IsFilled(2, 3));
            Assert.Equal(TitleGrid.FilledCell, DrawnColourOf(t.Host, cell));
            Assert.Equal(1, CountFilled(grid));

            // A press and release inside one frame fill too; another button fills nothing.
            RectF quick = grid.CellRect(4, 1);
            t.Host.Click(quick.Center.X, quick.Center.Y);
            Assert.True(grid.IsFilled(4, 1));
            RectF right = grid.CellRect(1, 1);
            t.Host.Click(right.Center.X, right.Center.Y, PointerButton.Right);
            Assert.False(grid.IsFilled(1, 1));
            Assert.Equal(2, CountFilled(grid));
        }
    }

    [Fact]
    public void ADragFillsEveryCellItCrossesAndHoveringFillsNone()
    {
        (TestHost t, TitleGrid grid) = Start();
        using (t)
        {
            RectF first = grid.CellRect(0, 0);
            RectF last = grid.CellRect(0, 4);
            // Moves along the last row with no button pressed, so the count of zero below shows
            // that movement alone does not fill.
            t.Host.MovePointer(grid.CellRect(4, 0).Center.X, grid.CellRect(4, 0).Center.Y);
            t.Host.Step();
            t.Host.MovePointer(grid.CellRect(4, 4).Center.X, grid.CellRect(4, 4).Center.Y);
            t.Host.Step();
            Assert.Equal(0, CountFilled(grid));

            // From the first centre to the last is four cells, so 12 steps average a third of a
            // cell each and no cell is jumped over.
            t.Host.Drag(first.Center, last.Center, steps: 12);
            Assert.All(Enumerable.Range(0, 5), c => Assert.True(grid.IsFilled(0, c)));
            // Exactly five: the drag did not spill into another row, and the hovered row is still
            // empty.
            Assert.Equal(5, CountFilled(grid));
        }
    }

    [Fact]
    public void TheHeadlessProgramRunsItsFramesAndExits()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nonogram-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--data-dir", dir]));
            // The same arguments with an unknown scene must end in exit code 2, not fall back to
            // another scene.
            Assert.Equal(2, Program.Main(["--headless", "--frames", "5", "--data-dir", dir, "--scene", "nowhere"]));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Runs one index over the whole grid and splits it into two: with a Size of 5, index 13 is
    /// cell (2, 3).
    /// </summary>
    private static int CountFilled(TitleGrid grid) =>
        Enumerable.Range(0, TitleGrid.Size * TitleGrid.Size).Count(i => grid.IsFilled(i / TitleGrid.Size, i % TitleGrid.Size));
}
