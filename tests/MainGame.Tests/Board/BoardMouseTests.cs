/*
 * Plays real levels in a headless BoardWorld by moving and pressing the pointer at tile centres,
 * then reads the result from the tiles, the panel and the game's health. A test opens a level,
 * picks its cells from the level's answer and steps the world after its pointer actions. Cells
 * already resolved when the level opens are avoided, since they could not show that the mouse did
 * anything. Seen and OpenCell do that reading and picking.
 */
using System.Numerics;
using Engine.InputSystem;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;

namespace MainGame.Tests.Board;

/// <summary>The desktop mouse on the shipped board: the right button's crosses, strokes locked to a line, the lit line and row.</summary>
public sealed class BoardMouseTests : IDisposable
{
    /// <summary>
    /// The drag test needs a line that begins with five empty cells, not all resolved from the
    /// start, above a line whose first five are open. If the level's data changes so that no such
    /// line exists, First throws.
    /// </summary>
    private const int LargeLevel = 29;

    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// A cross on an empty cell (answer 0) is right and keeps all 3 hearts; on a filled cell
    /// (answer 1) it is wrong and costs one.
    /// </summary>
    [Theory]
    [InlineData(InputType.Square, 0, 3)]
    [InlineData(InputType.Cross, 0, 3)]
    [InlineData(InputType.Square, 1, 2)]
    [InlineData(InputType.Cross, 1, 2)]
    public void A_right_click_crosses_whatever_the_mode_and_leaves_the_mode_alone(InputType mode, int answer, int hearts)
    {
        LevelConfig config = m_world.Level(7);
        LevelPanel panel = m_world.Open(7, isContinue: false);
        m_world.Click(mode == InputType.Cross ? panel.CrossSwitch! : panel.SquareSwitch!);
        (int line, int row) = OpenCell(config, answer);

        Vector2 at = m_world.Centre(m_world.Tile(line, row));
        m_world.Headless.Click(at.X, at.Y, PointerButton.Right);
        m_world.Headless.Step();

        // Right or wrong, the cell ends up resolved; only the hearts tell the two apart.
        Assert.True(m_world.Tile(line, row).BeSure);
        Assert.Equal(hearts, m_world.Game.Health);
        Assert.Equal(mode, panel.CurInputTYpe);
        // The switch is checked as well as the mode, so that the two can't drift apart unnoticed.
        Assert.Equal(mode == InputType.Cross, panel.CrossSwitch!.IsOn);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)]
    public void A_drag_stays_on_the_line_it_first_leaves_its_cell_along_whatever_the_drift(PointerButton button)
    {
        LevelConfig config = m_world.Level(LargeLevel);
        LevelPanel panel = m_world.Open(LargeLevel, isContinue: false);
        // The left button marks in the current mode, so it needs the cross mode to match what the
        // right button does by itself. The cells are empty, so crosses cost no hearts.
        if (button == PointerButton.Left)
        {
            m_world.Click(panel.CrossSwitch!);
        }

        // A line whose first five cells are empty, over a line whose first five are still open.
        int line = Enumerable.Range(0, 14).First(l =>
            config.Answer[l].Line.Take(5).All(v => v == 0) && !m_world.Tile(l, 0).BeSure
            && Enumerable.Range(0, 5).All(r => !m_world.Tile(l + 1, r).BeSure));
        // Taken before the drag, to show afterwards that the stroke left the next line untouched.
        string below = Seen(line + 1);

        // From the first cell to three quarters of the way into the next line, four cells on.
        Vector2 from = m_world.Centre(m_world.Tile(line, 0));
        Vector2 end = m_world.Centre(m_world.Tile(line + 1, 4));
        Vector2 to = Vector2.Lerp(m_world.Centre(m_world.Tile(line, 4)), end, 0.75f);
        m_world.Headless.PointerDown(from.X, from.Y, button);
        m_world.Headless.Step();
        // Small steps let the drift build up slowly. The pointer passes the middle between the two
        // lines at step 16 (16 / 24 * 0.75 = 0.5), about two thirds of the way along, so without
        // the lock the last cells would be marked in the next line.
        for (int i = 1; i <= 24; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 24f);
            m_world.Headless.MovePointer(p.X, p.Y);
            m_world.Headless.Step();
        }

        m_world.Headless.PointerUp(button);
        m_world.Headless.Step();

        Assert.Equal("11111", Seen(line));
        // An unchanged next line proves the lock, and also that its first cell is still open for
        // the press below.
        Assert.Equal(below, Seen(line + 1));
        Assert.Equal(3, m_world.Game.Health);

        // The next press starts a stroke of its own.
        Vector2 next = m_world.Centre(m_world.Tile(line + 1, 0));
        // This cell lies off the locked line, so it can be resolved only if releasing the button
        // ended the lock.
        m_world.Headless.Click(next.X, next.Y, button);
        m_world.Headless.Step();
        Assert.True(m_world.Tile(line + 1, 0).BeSure);
    }

    [Fact]
    public void The_line_and_row_under_the_pointer_are_lit_with_their_clues_until_it_leaves_the_board()
    {
        LevelPanel panel = m_world.Open(7, isContinue: false);
        int size = m_world.Map.lineCount;
        Vector2 at = m_world.Centre(m_world.Tile(2, 3));
        m_world.Headless.MovePointer(at.X, at.Y);
        m_world.Headless.Step();

        for (int line = 0; line < size; line++)
        {
            for (int row = 0; row < size; row++)
            {
                bool lit = line == 2 || row == 3;
                Assert.Equal(lit, m_world.Tile(line, row).GetComponent<Image>()!.Color == LevelTile.HighlightColor);
            }
        }

        Assert.Equal(LevelTitle.BackgroundHighlight, panel.GetTitle(true, 2)!.BackGround!.Color);
        Assert.Equal(LevelTitle.BackgroundHighlight, panel.GetTitle(false, 3)!.BackGround!.Color);
        Assert.NotEqual(LevelTitle.BackgroundHighlight, panel.GetTitle(true, 3)!.BackGround!.Color);

        // A point in the window's corner, off the board; tiles and clues must both lose their
        // light.
        m_world.Headless.MovePointer(1, 1);
        m_world.Headless.Step();
        Assert.DoesNotContain(m_world.Map.LevelTiles, t => t.GetComponent<Image>()!.Color == LevelTile.HighlightColor);
        Assert.DoesNotContain(m_world.Map.LineTitles.Concat(m_world.Map.RowTitles), t => t.BackGround!.Color == LevelTitle.BackgroundHighlight);
    }

    /// <summary>
    /// Scans line by line for the first unresolved cell with the wanted answer, 1 for filled and 0
    /// for empty. Answer.Count bounds both loops because boards are square. It throws when there is
    /// none, so a test can't go on with a made-up cell.
    /// </summary>
    private (int Line, int Row) OpenCell(LevelConfig config, int answer)
    {
        for (int line = 0; line < config.Answer.Count; line++)
        {
            for (int row = 0; row < config.Answer.Count; row++)
            {
                if (config.Answer[line].Line[row] == answer && !m_world.Tile(line, row).BeSure)
                {
                    return (line, row);
                }
            }
        }

        throw new InvalidOperationException("no open cell");
    }

    // The first five cells of a line: 1 resolved, 0 open.
    private string Seen(int line) => string.Concat(Enumerable.Range(0, 5).Select(r => m_world.Tile(line, r).BeSure ? '1' : '0'));
}
