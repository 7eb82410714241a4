namespace LevelTool.Solving;

/// <summary>
/// Finds the solutions of a board by guessing a cell and applying line logic after each guess,
/// stopping as soon as it has found as many as asked for.
/// </summary>
public static class SolutionSearch
{
    /// <summary>
    /// Up to <paramref name="limit"/> complete solutions that agree with the known cells of
    /// <paramref name="start"/>, which is left unchanged.
    /// </summary>
    public static List<CellState[]> Find(Puzzle puzzle, ReadOnlySpan<CellState> start, int limit)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        List<CellState[]> found = [];
        Search(puzzle, start.ToArray(), limit, found);
        return found;
    }

    private static void Search(Puzzle puzzle, CellState[] grid, int limit, List<CellState[]> found)
    {
        SolveOutcome outcome = GridSolver.Solve(puzzle, grid, out _);
        if (outcome == SolveOutcome.Contradiction)
        {
            return;
        }

        if (outcome == SolveOutcome.Solved)
        {
            found.Add(grid);
            return;
        }

        int guess = Array.IndexOf(grid, CellState.Unknown);
        foreach (CellState value in (ReadOnlySpan<CellState>)[CellState.Filled, CellState.Empty])
        {
            if (found.Count >= limit)
            {
                return;
            }

            var next = (CellState[])grid.Clone();
            next[guess] = value;
            Search(puzzle, next, limit, found);
        }
    }
}
