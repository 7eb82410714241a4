using MainGame.Board;
using MainGame.Defines;

namespace MainGame.Tests.Board;

/// <summary>A stroke locks to the line or row it first leaves its cell along.</summary>
public sealed class BoardStrokeTests
{
    [Theory]
    // Along the line, then drifting down a line: the row index follows, the line stays.
    [InlineData("3,3 3,4 4,5 4,6", "3,3 3,4 3,5 3,6", StrokeAxis.Line)]
    // Along the row, drifting sideways.
    [InlineData("3,3 4,3 5,4 6,2", "3,3 4,3 5,3 6,3", StrokeAxis.Row)]
    // Leaving on a slant: the larger step decides, an even one keeps to the line.
    [InlineData("3,3 5,4 6,9", "3,3 5,3 6,3", StrokeAxis.Row)]
    [InlineData("3,3 4,4 9,5", "3,3 3,4 3,5", StrokeAxis.Line)]
    // Still on the first cell.
    [InlineData("3,3 3,3", "3,3 3,3", StrokeAxis.None)]
    public void Cells_are_taken_onto_the_locked_line(string path, string marked, StrokeAxis axis)
    {
        var stroke = new BoardStroke();
        (int Line, int Row)[] cells = [.. path.Split(' ').Select(Cell)];
        stroke.Begin(cells[0].Line, cells[0].Row, InputType.Cross);

        string got = string.Join(' ', cells.Select(c => stroke.Follow(c.Line, c.Row)).Select(c => $"{c.Line},{c.Row}"));

        Assert.Equal(marked, got);
        Assert.Equal(axis, stroke.Axis);
        Assert.Equal(InputType.Cross, stroke.Mode);
        stroke.End();
        Assert.False(stroke.Active);
        Assert.Equal(StrokeAxis.None, stroke.Axis);
    }

    private static (int Line, int Row) Cell(string text)
    {
        string[] parts = text.Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
