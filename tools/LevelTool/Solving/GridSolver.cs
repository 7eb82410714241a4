namespace LevelTool.Solving;

/// <summary>
/// Line logic over a whole board: solves lines and rows in turn until nothing changes. Only a
/// line or row that gained a cell since it was last solved is solved again.
/// </summary>
public static class GridSolver
{
    /// <summary>
    /// Applies line logic to <paramref name="grid"/> (line by line, <c>grid[line * size + row]</c>)
    /// in place. <paramref name="sweeps"/> counts the passes over the board that decided at least
    /// one cell: a figure for how deep the reasoning goes.
    /// </summary>
    public static SolveOutcome Solve(Puzzle puzzle, Span<CellState> grid, out int sweeps)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        int n = puzzle.Size;
        if (grid.Length != n * n)
        {
            throw new ArgumentException($"a {n} x {n} board has {n * n} cells, not {grid.Length}", nameof(grid));
        }

        sweeps = 0;
        Span<bool> lineDirty = stackalloc bool[n];
        Span<bool> rowDirty = stackalloc bool[n];
        lineDirty.Fill(true);
        rowDirty.Fill(true);
        Span<CellState> work = stackalloc CellState[n];

        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int pass = 0; pass < 2; pass++)
            {
                bool lines = pass == 0;
                Span<bool> dirty = lines ? lineDirty : rowDirty;
                Span<bool> crossing = lines ? rowDirty : lineDirty;
                for (int index = 0; index < n; index++)
                {
                    if (!dirty[index])
                    {
                        continue;
                    }

                    dirty[index] = false;
                    int start = lines ? index * n : index;
                    int step = lines ? 1 : n;
                    for (int i = 0; i < n; i++)
                    {
                        work[i] = grid[start + (i * step)];
                    }

                    if (!LineSolver.Solve(lines ? puzzle.LineClues[index] : puzzle.RowClues[index], work))
                    {
                        return SolveOutcome.Contradiction;
                    }

                    for (int i = 0; i < n; i++)
                    {
                        int cell = start + (i * step);
                        if (grid[cell] != work[i])
                        {
                            grid[cell] = work[i];
                            crossing[i] = true;
                            changed = true;
                        }
                    }
                }
            }

            if (changed)
            {
                sweeps++;
            }
        }

        return grid.Contains(CellState.Unknown) ? SolveOutcome.Stuck : SolveOutcome.Solved;
    }
}
