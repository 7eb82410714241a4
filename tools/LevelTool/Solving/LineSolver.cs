namespace LevelTool.Solving;

/// <summary>
/// Deduces the cells of one line that every arrangement of its runs agrees on, given the cells
/// already known. Two passes of a dynamic programme over (cell, run) find which placements can
/// start where and still complete the line on both sides; a cell is decided when all surviving
/// placements agree on it.
/// </summary>
public static class LineSolver
{
    private const int StackLimit = 2048;

    /// <summary>
    /// Fills in every cell of <paramref name="line"/> forced by <paramref name="clue"/> (run lengths
    /// in order; an empty clue or a single 0 is an empty line). Returns false, leaving the line
    /// untouched, when no arrangement fits the known cells.
    /// </summary>
    public static bool Solve(ReadOnlySpan<int> clue, Span<CellState> line)
    {
        int n = line.Length;
        Span<int> runs = clue.Length <= 64 ? stackalloc int[clue.Length] : new int[clue.Length];
        int k = 0;
        foreach (int run in clue)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(run, nameof(clue));
            if (run > 0)
            {
                runs[k++] = run;
            }
        }

        runs = runs[..k];

        // emptyBefore[i]: known empty cells in [0, i), so "no empty cell under a run" is O(1).
        Span<int> emptyBefore = n < 256 ? stackalloc int[n + 1] : new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            emptyBefore[i + 1] = emptyBefore[i] + (line[i] == CellState.Empty ? 1 : 0);
        }

        // Position n is a virtual empty cell, so every run is "L cells then a gap".
        int width = k + 1;
        int tableSize = (n + 2) * width;
        Span<bool> forward = tableSize <= StackLimit ? stackalloc bool[tableSize] : new bool[tableSize];
        Span<bool> backward = tableSize <= StackLimit ? stackalloc bool[tableSize] : new bool[tableSize];
        forward.Clear();
        backward.Clear();

        // forward[i, j]: cells [0, i) hold exactly the first j runs.
        forward[0] = true;
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= k; j++)
            {
                if (!forward[(i * width) + j])
                {
                    continue;
                }

                if (i == n || line[i] != CellState.Filled)
                {
                    forward[((i + 1) * width) + j] = true;
                }

                if (j < k && Fits(line, emptyBefore, i, runs[j]))
                {
                    forward[(After(n, i, runs[j]) * width) + j + 1] = true;
                }
            }
        }

        if (!forward[((n + 1) * width) + k])
        {
            return false;
        }

        // backward[i, j]: cells [i, n] hold exactly runs j.. to the end.
        backward[((n + 1) * width) + k] = true;
        for (int i = n; i >= 0; i--)
        {
            for (int j = k; j >= 0; j--)
            {
                bool possible = (i == n || line[i] != CellState.Filled) && backward[((i + 1) * width) + j];
                if (!possible && j < k && Fits(line, emptyBefore, i, runs[j]))
                {
                    possible = backward[(After(n, i, runs[j]) * width) + j + 1];
                }

                backward[(i * width) + j] = possible;
            }
        }

        // fillCover is a difference array over the cells that some surviving run covers.
        Span<int> fillCover = n < 256 ? stackalloc int[n + 1] : new int[n + 1];
        Span<bool> canBeEmpty = n < 256 ? stackalloc bool[n] : new bool[n];
        fillCover.Clear();
        canBeEmpty.Clear();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j <= k; j++)
            {
                if (!forward[(i * width) + j])
                {
                    continue;
                }

                if (line[i] != CellState.Filled && backward[((i + 1) * width) + j])
                {
                    canBeEmpty[i] = true;
                }

                if (j < k && Fits(line, emptyBefore, i, runs[j]) && backward[(After(n, i, runs[j]) * width) + j + 1])
                {
                    int end = i + runs[j];
                    fillCover[i]++;
                    fillCover[end]--;
                    if (end < n)
                    {
                        canBeEmpty[end] = true;
                    }
                }
            }
        }

        int covered = 0;
        for (int i = 0; i < n; i++)
        {
            covered += fillCover[i];
            bool canBeFilled = covered > 0;
            if (canBeFilled && !canBeEmpty[i])
            {
                line[i] = CellState.Filled;
            }
            else if (canBeEmpty[i] && !canBeFilled)
            {
                line[i] = CellState.Empty;
            }
        }

        return true;
    }

    // A run of length run can start at cell start: it stays inside the line, covers no known
    // empty cell, and the cell after it (if any) can be the gap.
    private static bool Fits(ReadOnlySpan<CellState> line, ReadOnlySpan<int> emptyBefore, int start, int run)
    {
        int end = start + run;
        return end <= line.Length
            && emptyBefore[end] == emptyBefore[start]
            && (end == line.Length || line[end] != CellState.Filled);
    }

    // Where the next block may begin: after the run and its gap (the gap of the last cell is virtual).
    private static int After(int n, int start, int run) => Math.Min(start + run + 1, n + 1);
}
