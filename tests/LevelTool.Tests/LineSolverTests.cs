/*
 * Tests LineSolver.Solve, which narrows one line in place and returns whether any arrangement of
 * the clue fits the cells already known. The table covers chosen cases, written as text through
 * Cells. The second test builds its own answers by enumerating all 64 pictures of a six-cell line,
 * so it checks the solver against an independent result.
 */
using LevelTool.Solving;

namespace LevelTool.Tests;

public class LineSolverTests
{
    // clue, known cells, expected cells (null: no arrangement fits)
    [Theory]
    [InlineData(new[] { 5 }, "?????", "#####")]
    [InlineData(new int[0], "?????", ".....")]
    [InlineData(new[] { 0 }, "?????", ".....")]
    [InlineData(new[] { 3 }, "?????", "??#??")]
    [InlineData(new[] { 1, 1 }, "???", "#.#")]
    [InlineData(new[] { 2, 1 }, "?????", "?#???")]
    [InlineData(new[] { 4, 4 }, "??????????", "?###??###?")]
    [InlineData(new[] { 1, 3, 1 }, "?????????", "????#????")]
    [InlineData(new[] { 3 }, "?#???", "?##?.")]
    [InlineData(new[] { 1, 2 }, "#????", "#.?#?")]
    [InlineData(new[] { 1, 1 }, "#???#", "#...#")]
    [InlineData(new[] { 2 }, "??.??", "??.??")]
    [InlineData(new[] { 2 }, "?.???", "..?#?")]
    [InlineData(new[] { 3, 1 }, "???.????", "###.????")]
    [InlineData(new[] { 1, 1 }, "?.?.?", "?.?.?")]
    [InlineData(new[] { 2, 2 }, "?#?????#?", "?#?...?#?")]
    [InlineData(new[] { 1 }, "..#..", "..#..")]
    [InlineData(new[] { 0 }, "??#??", null)]
    [InlineData(new[] { 2 }, "#?#??", null)]
    [InlineData(new[] { 4 }, "??.??", null)]
    [InlineData(new[] { 1, 1 }, "#####", null)]
    [InlineData(new[] { 3 }, ".....", null)]
    [InlineData(new[] { 5 }, "####.", null)]
    [InlineData(new[] { 1, 1, 1 }, "????", null)]
    [InlineData(new[] { 2, 2 }, "##?##?#", null)]
    public void Deduces_forced_cells_or_reports_a_contradiction(int[] clue, string known, string? expected)
    {
        CellState[] line = Cells.Parse(known);

        // Clue 3 on "?#???" can start only at cell 0 or 1. Both starts cover cells 1 and 2 and
        // neither reaches cell 4, which gives "?##?.".
        bool fits = LineSolver.Solve(clue, line);

        Assert.Equal(expected is not null, fits);
        // When nothing fits, the line must come back just as it went in, with no half-made
        // deductions.
        Assert.Equal(expected ?? known, Cells.Format(line));
    }

    [Fact]
    public void Agrees_with_brute_force_on_every_partly_known_line_of_six()
    {
        // Every clue of a 6-cell line against every mix of known cells: the solver must mark
        // exactly what all fitting arrangements share.
        const int N = 6;
        var pictures = Enumerable.Range(0, 1 << N).Select(bits => Enumerable.Range(0, N).Select(i => (bits >> i & 1) == 1).ToArray()).ToArray();
        // Different pictures can share a clue, and arrays compare by reference, so the clues are
        // made distinct by their joined text.
        foreach (int[] clue in pictures.Select(p => Puzzle.Runs(p, 0, 1, N)).DistinctBy(c => string.Join(',', c)))
        {
            bool[][] fitting = [.. pictures.Where(p => Puzzle.Runs(p, 0, 1, N).SequenceEqual(clue))];
            // Six cells with three states each make 3^6 = 729 mixes. The base-3 digits of mask are
            // the states, lowest digit first, so mask 5 gives cell 0 the value 2 and cell 1 the
            // value 1.
            for (int mask = 0; mask < 729; mask++)
            {
                var known = new CellState[N];
                for (int i = 0, m = mask; i < N; i++, m /= 3)
                {
                    known[i] = (CellState)(m % 3);
                }

                bool[][] agree = [.. fitting.Where(p => p.Select((f, i) => known[i] == CellState.Unknown || known[i] == (f ? CellState.Filled : CellState.Empty)).All(x => x))];
                CellState[] line = (CellState[])known.Clone();

                bool fits = LineSolver.Solve(clue, line);

                Assert.Equal(agree.Length > 0, fits);
                // Skipped when nothing fits: All is true on an empty set, so each cell would
                // wrongly be expected to be filled.
                for (int i = 0; fits && i < N; i++)
                {
                    // Clue 4 on an unknown line can start at 0, 1 or 2. Cells 2 and 3 are filled
                    // in all three arrangements; the other cells differ between them and stay
                    // unknown.
                    CellState expected = agree.All(p => p[i]) ? CellState.Filled : agree.All(p => !p[i]) ? CellState.Empty : CellState.Unknown;
                    Assert.Equal(expected, line[i]);
                }
            }
        }
    }
}
