/*
 * Feeds small 5 x 5 pictures to LevelChecker.Check and pins down its verdicts: passed, ambiguous,
 * or unique but needing a guess. The pictures go through Cells.Level, so a malformed one fails in
 * the reader before the checker runs. The later tests call SolutionSearch and GridSolver directly,
 * to fix the search limit and the contradiction outcome.
 */
using LevelTool.Solving;
using LevelTool.Sources;

namespace LevelTool.Tests;

public class LevelCheckerTests
{
    // One cell in each of the first two lines and rows: either diagonal of the corner fits.
    private static readonly string[] s_twoSolutions = ["#....", ".#...", ".....", ".....", "....."];

    // One solution, but line logic alone stalls on the face: the player would have to guess.
    private static readonly string[] s_needsGuess = [".#.#.", ".#.#.", ".....", "#...#", ".###."];

    [Fact]
    public void A_picture_that_line_logic_completes_passes()
    {
        LevelCheck result = LevelChecker.Check(Cells.Level("Sunglasses", ".....", "#####", "##.##", ".#.#.", "....."));

        Assert.True(result.Passed, result.Reason);
        Assert.Equal(5, result.Size);
        Assert.True(result.Sweeps >= 1);
        Assert.Empty(result.Undetermined);
    }

    [Fact]
    public void A_picture_with_a_second_solution_fails_naming_a_cell_that_differs()
    {
        LevelCheck result = LevelChecker.Check(Cells.Level("Corner", s_twoSolutions));

        Assert.False(result.Passed);
        Assert.StartsWith("more than one solution (they differ at line 1, row 1)", result.Reason, StringComparison.Ordinal);
        // Cells are numbered line * 5 + row, so 0, 1, 5 and 6 are the 2 x 2 corner; the reason
        // text counts from 1.
        Assert.Equal([0, 1, 5, 6], result.Undetermined);
    }

    [Fact]
    public void A_unique_picture_that_needs_a_guess_fails()
    {
        LevelSource level = Cells.Level("Face", s_needsGuess);

        LevelCheck result = LevelChecker.Check(level);

        Assert.False(result.Passed);
        Assert.StartsWith("needs a guess", result.Reason, StringComparison.Ordinal);
        Assert.NotEmpty(result.Undetermined);
        // Asking for up to two solutions and getting one proves the picture unique, so the failure
        // comes from the guess alone.
        Assert.Single(SolutionSearch.Find(level.ToPuzzle(), level.StartGrid(), 2));
    }

    [Fact]
    public void A_cell_shown_from_the_start_can_settle_an_ambiguous_picture()
    {
        string[] picture = [.. s_twoSolutions];
        // '@' gives the corner cell as filled. That uses up the 1 of its line and row, which
        // leaves only the other diagonal cell for the second line.
        picture[0] = "@....";

        Assert.True(LevelChecker.Check(Cells.Level("Corner", picture)).Passed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Search_stops_at_the_limit(int limit)
    {
        LevelSource level = Cells.Level("Corner", s_twoSolutions);

        List<CellState[]> found = SolutionSearch.Find(level.ToPuzzle(), level.StartGrid(), limit);

        Assert.Equal(Math.Min(limit, 2), found.Count);
        Assert.All(found, grid => Assert.DoesNotContain(CellState.Unknown, grid));
    }

    [Fact]
    public void Grid_solver_reports_clues_that_no_picture_fits()
    {
        // One direction asks for 25 filled cells and the other for 24, so no grid can satisfy
        // both.
        Puzzle puzzle = new([[5], [5], [5], [5], [5]], [[5], [5], [5], [5], [4]]);

        Assert.Equal(SolveOutcome.Contradiction, GridSolver.Solve(puzzle, new CellState[25], out _));
    }
}
