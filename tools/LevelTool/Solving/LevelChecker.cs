using LevelTool.Sources;

namespace LevelTool.Solving;

/// <summary>
/// Proves a level fair: line logic alone, from the cells shown at the start, must reach the
/// picture. Every deduction of line logic holds in every solution, so a board it completes has
/// exactly one solution; when it stops short, a search tells a second solution from a level
/// that merely needs a guess.
/// </summary>
public static class LevelChecker
{
    public static LevelCheck Check(LevelSource level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Puzzle puzzle = level.ToPuzzle();
        CellState[] grid = level.StartGrid();
        SolveOutcome outcome = GridSolver.Solve(puzzle, grid, out int sweeps);
        int n = level.Size;
        switch (outcome)
        {
            case SolveOutcome.Contradiction:
                return new LevelCheck(n, false, sweeps, "the clues contradict the cells shown at the start", []);
            case SolveOutcome.Solved:
                int wrong = FirstDifference(grid, level);
                return wrong < 0
                    ? new LevelCheck(n, true, sweeps, "solved by line logic", [])
                    : new LevelCheck(n, false, sweeps, $"line logic reached another picture at {Cell(wrong, n)}", []);
            default:
                break;
        }

        List<int> open = [];
        for (int i = 0; i < grid.Length; i++)
        {
            if (grid[i] == CellState.Unknown)
            {
                open.Add(i);
            }
        }

        List<CellState[]> solutions = SolutionSearch.Find(puzzle, grid, 2);
        if (solutions.Count >= 2)
        {
            int differ = FirstDifference(solutions[0], solutions[1]);
            return new LevelCheck(n, false, sweeps, $"more than one solution (they differ at {Cell(differ, n)}); line logic leaves {open.Count} cells open", open);
        }

        return new LevelCheck(n, false, sweeps, $"needs a guess: line logic leaves {open.Count} cells open", open);
    }

    /// <summary>A cell index as the player reads it: line and row, counted from 1.</summary>
    public static string Cell(int index, int size) => $"line {(index / size) + 1}, row {(index % size) + 1}";

    private static int FirstDifference(CellState[] grid, LevelSource level)
    {
        for (int i = 0; i < grid.Length; i++)
        {
            if ((grid[i] == CellState.Filled) != level.Filled[i])
            {
                return i;
            }
        }

        return -1;
    }

    private static int FirstDifference(CellState[] a, CellState[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                return i;
            }
        }

        return 0;
    }
}
