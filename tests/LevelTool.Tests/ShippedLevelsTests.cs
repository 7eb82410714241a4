/*
 * Guards the levels in the repository, not the tool's code. The sources are read once, on first
 * use, and reach the tests through Levels, which stops a test if any source is faulty. The tests
 * then compare the committed asset with a fresh compile, check each level for fairness, and hold
 * the set to its mix of sizes and its opening level.
 */
using LevelTool.Solving;
using LevelTool.Sources;
using MainGame.Level;

namespace LevelTool.Tests;

/// <summary>The levels the game ships: the sources, the compiled asset and their fairness.</summary>
public class ShippedLevelsTests
{
    private static readonly string s_root = RepositoryPaths.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"no {RepositoryPaths.SolutionFile} above {AppContext.BaseDirectory}");

    private static readonly Lazy<LevelSourceSet> s_sources = new(() => LevelSourceReader.ReadFolder(RepositoryPaths.LevelsFolder(s_root)));

    private static IReadOnlyList<LevelSource> Levels
    {
        get
        {
            // Checked on each access, so a bad source shows up as its own fault message and not as
            // a puzzling mismatch in a later assertion.
            Assert.True(s_sources.Value.IsValid, string.Join('\n', s_sources.Value.Faults));
            return s_sources.Value.Levels;
        }
    }

    [Fact]
    public void The_committed_asset_is_the_compiled_sources()
    {
        // A checkout may change line endings, so they are brought to \n before the exact
        // comparison.
        string committed = File.ReadAllText(RepositoryPaths.AssetFile(s_root)).ReplaceLineEndings("\n");

        string compiled = LevelCompiler.ToAssetText(LevelCompiler.Compile(Levels));

        Assert.True(compiled == committed, "assets/Resources/AllConfigs.json is out of date: run LevelTool compile");
        LevelConfigs configs = LevelJson.ReadConfigs(committed, "AllConfigs")!;
        Assert.Equal(Enumerable.Range(1, Levels.Count), configs.AllLevels.Select(l => l.Id));
        Assert.All(configs.AllLevels, l => Assert.Null(l.FindShapeFault()));
    }

    [Fact]
    public void Every_level_has_one_solution_reached_by_line_logic()
    {
        // Collects all failing levels before asserting, so one run names them all. The index
        // counts from 0, level numbers from 1.
        string[] failures = [.. Levels
            .Select((level, i) => (level, i, check: LevelChecker.Check(level)))
            .Where(x => !x.check.Passed)
            .Select(x => $"level {x.i + 1} {Path.GetFileName(x.level.File)}: {x.check.Reason}")];

        Assert.True(failures.Length == 0, string.Join('\n', failures));
    }

    [Fact]
    public void The_set_mixes_sizes_from_small_to_large()
    {
        int[] sizes = [.. Levels.Select(l => l.Size)];

        Assert.True(sizes.Count(s => s == 5) >= 30);
        Assert.True(sizes.Count(s => s == 10) >= 50);
        Assert.True(sizes.Count(s => s == 15) >= 40);
        Assert.Equal(5, sizes[0]);
        // IndexOf gives -1 for a missing size, which becomes 0 and falls outside the range, so
        // absence fails too. Otherwise the first 10 x 10 must be one of levels 2 to 12.
        Assert.InRange(Array.IndexOf(sizes, 10) + 1, 2, 12);
        Assert.InRange(Array.IndexOf(sizes, 15) + 1, 2, 30);
    }

    [Fact]
    public void Level_one_can_teach_a_full_line_an_empty_line_and_counting_runs()
    {
        LevelSource first = Levels[0];
        Puzzle puzzle = first.ToPuzzle();
        int[][] clues = [.. puzzle.LineClues, .. puzzle.RowClues];

        Assert.Equal(5, first.Size);
        // Matches a clue of exactly one run of 5, the full line. An empty line has a clue with no
        // runs at all, hence the length of 0 below.
        Assert.Contains(clues, c => c is [5]);
        Assert.Contains(clues, c => c.Length == 0);
        Assert.Contains(clues, c => c.Length >= 2);
        Assert.DoesNotContain(true, first.Given);
    }
}
