namespace LevelTool.Solving;

/// <summary>The clues of a square board: the runs of every line (top to bottom) and every row (left to right).</summary>
public sealed class Puzzle
{
    public Puzzle(IReadOnlyList<int[]> lineClues, IReadOnlyList<int[]> rowClues)
    {
        ArgumentNullException.ThrowIfNull(lineClues);
        ArgumentNullException.ThrowIfNull(rowClues);
        if (lineClues.Count != rowClues.Count)
        {
            throw new ArgumentException($"{lineClues.Count} line clues but {rowClues.Count} row clues; the board is square");
        }

        LineClues = lineClues;
        RowClues = rowClues;
    }

    public int Size => LineClues.Count;

    public IReadOnlyList<int[]> LineClues { get; }

    public IReadOnlyList<int[]> RowClues { get; }

    /// <summary>The clues of a picture given line by line (<c>filled[line * size + row]</c>).</summary>
    public static Puzzle FromPicture(int size, ReadOnlySpan<bool> filled)
    {
        if (filled.Length != size * size)
        {
            throw new ArgumentException($"a {size} x {size} picture has {size * size} cells, not {filled.Length}", nameof(filled));
        }

        var lines = new int[size][];
        var rows = new int[size][];
        for (int i = 0; i < size; i++)
        {
            lines[i] = Runs(filled, i * size, 1, size);
            rows[i] = Runs(filled, i, size, size);
        }

        return new Puzzle(lines, rows);
    }

    /// <summary>The lengths of the runs of filled cells along one line or row; none for an empty one.</summary>
    public static int[] Runs(ReadOnlySpan<bool> cells, int start, int step, int count)
    {
        List<int> runs = [];
        int current = 0;
        for (int i = 0; i < count; i++)
        {
            if (cells[start + (i * step)])
            {
                current++;
            }
            else if (current > 0)
            {
                runs.Add(current);
                current = 0;
            }
        }

        if (current > 0)
        {
            runs.Add(current);
        }

        return [.. runs];
    }
}
