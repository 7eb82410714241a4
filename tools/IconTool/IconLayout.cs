namespace IconTool;

/// <summary>
/// Where the parts of the icon fall at one size, in whole pixels: the board's frame, its cells and
/// the grid lines between them. Every cell of a size has one width and every grid line another, so
/// small icons stay crisp; what does not divide evenly is left as transparent margin.
/// </summary>
public sealed record IconLayout(int Size, int Cells, int Left, int Frame, int Cell, int Gap)
{
    /// <summary>The width of the board, frame included.</summary>
    public int Board => (2 * Frame) + (Cells * Cell) + ((Cells - 1) * Gap);

    /// <summary>
    /// The corner radius of the board's outer edge: round, as the game's cards are; tighter on the
    /// smallest boards, where a wide curve would eat into the corner cells.
    /// </summary>
    public double Radius => Board * (Board < 32 ? 0.1 : 0.14);

    /// <summary>The pixel at which cell <paramref name="index"/> (along either axis) starts.</summary>
    public int CellStart(int index) => Left + Frame + (index * (Cell + Gap));

    /// <summary>The layout of a <paramref name="size"/> pixel icon of a <paramref name="cells"/> x <paramref name="cells"/> picture.</summary>
    public static IconLayout For(int size, int cells)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        // The frame and the grid lines keep about the board's proportions in the game, but never
        // thinner than a pixel; large icons keep a margin so that they do not touch their neighbours.
        int frame = Math.Max(1, (int)Math.Round(size / 40.0, MidpointRounding.AwayFromZero));
        int gap = Math.Max(1, (int)Math.Round(size / 100.0, MidpointRounding.AwayFromZero));
        int margin = size / 64;
        int cell = (size - (2 * margin) - (2 * frame) - ((cells - 1) * gap)) / cells;
        if (cell < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"a {cells} x {cells} picture needs a larger icon");
        }

        int board = (2 * frame) + (cells * cell) + ((cells - 1) * gap);
        return new IconLayout(size, cells, (size - board) / 2, frame, cell, gap);
    }
}
