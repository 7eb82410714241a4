using MainGame.Board;
using MainGame.Defines;

namespace MainGame.Tests.Board;

/// <summary>The keyboard's cursor: it stops at the board's edges and, with a stroke held, keeps to its line or row.</summary>
public sealed class BoardCursorTests
{
    [Theory]
    // Free moves (U, D, L, R) on a 5 x 5 board from 2,2: the edges stop it.
    [InlineData("RRRR", false, "2,4")]
    [InlineData("UUUULLLL", false, "0,0")]
    [InlineData("DDDDRRRRUL", false, "3,3")]
    // With a stroke: the first step locks it, steps across change nothing.
    [InlineData("RDDR", true, "2,4")]
    [InlineData("ULLU", true, "0,2")]
    [InlineData("RLLL", true, "2,0")]
    public void Moves_stop_at_the_edges_and_a_held_stroke_keeps_to_its_first_direction(string steps, bool stroke, string end)
    {
        var cursor = new BoardCursor();
        cursor.Reset(5);
        Assert.True(cursor.Show());
        for (int i = 0; i < 2; i++)
        {
            cursor.Move(1, 1);
        }

        if (stroke)
        {
            cursor.BeginStroke(InputType.Square);
        }

        foreach (char step in steps)
        {
            _ = step switch
            {
                'U' => cursor.Move(-1, 0),
                'D' => cursor.Move(1, 0),
                'L' => cursor.Move(0, -1),
                _ => cursor.Move(0, 1),
            };
        }

        Assert.Equal(end, $"{cursor.Line},{cursor.Row}");
    }

    [Fact]
    public void A_move_that_changes_no_cell_says_so_and_a_smaller_board_takes_the_cursor_in()
    {
        var cursor = new BoardCursor();
        cursor.Reset(15);
        Assert.False(cursor.Move(-1, 0));
        for (int i = 0; i < 20; i++)
        {
            cursor.Move(1, 1);
        }

        Assert.Equal((14, 14), (cursor.Line, cursor.Row));
        cursor.BeginStroke(InputType.Cross);
        Assert.True(cursor.Show());
        Assert.False(cursor.Show());
        cursor.Reset(5);
        Assert.Equal((4, 4), (cursor.Line, cursor.Row));
        Assert.False(cursor.Shown);
        Assert.False(cursor.Stroke.Active);

        // No board: the cursor neither shows nor moves.
        cursor.Reset(0);
        Assert.False(cursor.Show());
        Assert.False(cursor.Move(1, 0));
    }
}
