using LevelTool.Solving;

namespace LevelTool.Sources;

/// <summary>
/// One level as read from its source file: the picture's name and its cells, line by line
/// (<c>index = line * Size + row</c>).
/// </summary>
public sealed class LevelSource
{
    public LevelSource(string file, string title, int size, bool[] filled, bool[] given)
    {
        ArgumentNullException.ThrowIfNull(filled);
        ArgumentNullException.ThrowIfNull(given);
        if (filled.Length != size * size || given.Length != size * size)
        {
            throw new ArgumentException($"a {size} x {size} picture has {size * size} cells");
        }

        File = file;
        Title = title;
        Size = size;
        Filled = filled;
        Given = given;
    }

    /// <summary>The source file, as it was named to the reader.</summary>
    public string File { get; }

    /// <summary>The name of the picture.</summary>
    public string Title { get; }

    public int Size { get; }

    /// <summary>The picture: true for a filled cell.</summary>
    public IReadOnlyList<bool> Filled { get; }

    /// <summary>Cells that start resolved, shown to the player from the first move.</summary>
    public IReadOnlyList<bool> Given { get; }

    public bool IsFilled(int line, int row) => Filled[(line * Size) + row];

    public Puzzle ToPuzzle() => Puzzle.FromPicture(Size, [.. Filled]);

    /// <summary>The start of a solve: unknown cells, except the given ones, which show their answer.</summary>
    public CellState[] StartGrid()
    {
        var grid = new CellState[Size * Size];
        for (int i = 0; i < grid.Length; i++)
        {
            if (Given[i])
            {
                grid[i] = Filled[i] ? CellState.Filled : CellState.Empty;
            }
        }

        return grid;
    }
}
