using System.Numerics;
using Engine.InputSystem;
using MainGame.Board;
using MainGame.Defines;

namespace MainGame.Tests.Board;

/// <summary>
/// A quick mouse on the 15 x 15 board: between two of its reports the held pointer jumps several
/// cells, and every cell on the way is marked in turn as a finger's drag would mark it.
/// </summary>
public sealed class BoardQuickMouseTests : IDisposable
{
    // The submarine: line 9 is all filled; line 7 reads .##.##.##.####.; column 0 is empty down to line 7.
    private const int Level = 29;

    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    public static TheoryData<PointerButton, int, int, int, int> Jumps => new()
    {
        // The left button fills along a filled line; the right one crosses down an empty column.
        { PointerButton.Left, 9, 0, 9, 3 },
        { PointerButton.Left, 9, 14, 9, 11 },
        { PointerButton.Right, 1, 0, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_from_a_cell_to_the_fourth_marks_the_two_between(PointerButton button, int line0, int row0, int line1, int row1)
    {
        m_world.Open(Level, isContinue: false);
        Vector2 from = m_world.Centre(m_world.Tile(line0, row0));
        Vector2 to = m_world.Centre(m_world.Tile(line1, row1));
        (int Line, int Row)[] way = Way(line0, row0, line1, row1, 3);
        Assert.All(way, c => Assert.Equal(Mark(button), Answer(c)));
        Assert.All(way, c => Assert.False(m_world.Tile(c.Line, c.Row).BeSure));

        Jump(button, from, to);

        Assert.All(way, c => Assert.True(m_world.Tile(c.Line, c.Row).BeSure, $"cell {c} not marked"));
        (int Line, int Row) after = Way(line0, row0, line1, row1, 4)[^1];
        Assert.False(m_world.Tile(after.Line, after.Row).BeSure);
        Assert.Equal(3, m_world.Game.Health);
    }

    [Theory]
    // Line 7 from cell 1 to cell 6 in the fill mode: 1 and 2 filled, 3 empty, 4 and 5 filled.
    [InlineData(PointerButton.Left, 7, 1, 7, 5)]
    // Column 3 from line 4 to line 8, crossing: 4 and 5 empty, 6 filled, 7 and 8 empty.
    [InlineData(PointerButton.Right, 4, 3, 8, 3)]
    public void A_jump_over_a_wrong_cell_stops_there_for_the_second_of_its_flash(PointerButton button, int line0, int row0, int line1, int row1)
    {
        m_world.Open(Level, isContinue: false);
        (int Line, int Row)[] way = Way(line0, row0, line1, row1, Math.Max(Math.Abs(line1 - line0), Math.Abs(row1 - row0)));
        int wrong = Array.FindIndex(way, c => Answer(c) != Mark(button));
        Assert.Equal(1, wrong);
        Assert.All(way.Skip(wrong + 1), c => Assert.Equal(Mark(button), Answer(c)));

        Jump(button, m_world.Centre(m_world.Tile(line0, row0)), m_world.Centre(m_world.Tile(line1, row1)));

        Assert.True(m_world.Tile(way[0].Line, way[0].Row).BeSure);
        Assert.True(m_world.Tile(way[wrong].Line, way[wrong].Row).BeSure);
        Assert.Equal(2, m_world.Game.Health);
        Assert.All(way.Skip(wrong + 1), c => Assert.False(m_world.Tile(c.Line, c.Row).BeSure, $"cell {c} marked during the flash"));

        // A second jump inside the flash marks nothing; once it has ended the board takes marks again.
        (int Line, int Row) next = way[wrong + 1], last = way[^1];
        Jump(button, m_world.Centre(m_world.Tile(next.Line, next.Row)), m_world.Centre(m_world.Tile(last.Line, last.Row)));
        Assert.All(way.Skip(wrong + 1), c => Assert.False(m_world.Tile(c.Line, c.Row).BeSure));
        m_world.Headless.RunFor(1.0);
        Jump(button, m_world.Centre(m_world.Tile(next.Line, next.Row)), m_world.Centre(m_world.Tile(last.Line, last.Row)));
        Assert.All(way, c => Assert.True(m_world.Tile(c.Line, c.Row).BeSure));
        Assert.Equal(2, m_world.Game.Health);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)]
    public void A_slanting_jump_marks_each_cell_of_the_line_it_leaves_along(PointerButton button)
    {
        LevelPanel panel = m_world.Open(Level, isContinue: false);
        if (button == PointerButton.Left)
        {
            m_world.Click(panel.CrossSwitch!);
        }

        // Column 0 of lines 1 to 7 is empty, and so is column 1 of lines 1 to 5: from (1, 0) to
        // the middle of (5, 1) the way runs down column 0 and crosses into column 1 at line 3 or so.
        Vector2 from = m_world.Centre(m_world.Tile(1, 0));
        Vector2 to = m_world.Centre(m_world.Tile(5, 1));
        Jump(button, from, to);

        Assert.All(Enumerable.Range(1, 5), l => Assert.True(m_world.Tile(l, 0).BeSure, $"line {l} of column 0 not crossed"));
        Assert.All(Enumerable.Range(2, 4), l => Assert.False(m_world.Tile(l, 1).BeSure, $"line {l} of column 1 crossed"));
        Assert.Equal(3, m_world.Game.Health);
    }

    private static InputType Mark(PointerButton button) => button == PointerButton.Right ? InputType.Cross : InputType.Square;

    // The cells after the first, one step at a time along the line or the column from one cell towards another.
    private static (int Line, int Row)[] Way(int line0, int row0, int line1, int row1, int count) =>
        [.. Enumerable.Range(1, count).Select(k => (line0 + (k * Math.Sign(line1 - line0)), row0 + (k * Math.Sign(row1 - row0))))];

    private InputType Answer((int Line, int Row) cell) =>
        m_world.Level(Level).Answer[cell.Line].Line[cell.Row] == 1 ? InputType.Square : InputType.Cross;

    // Pressed on one cell, a single move report at the other, released there: a quick mouse.
    private void Jump(PointerButton button, Vector2 from, Vector2 to)
    {
        m_world.Headless.PointerDown(from.X, from.Y, button);
        m_world.Headless.Step();
        m_world.Headless.MovePointer(to.X, to.Y);
        m_world.Headless.Step();
        m_world.Headless.PointerUp(button);
        m_world.Headless.Step();
    }
}
