using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using LevelTool;
using LevelTool.Solving;
using LevelTool.Sources;

namespace Nonogram.Benchmarks;

/// <summary>Proving the shipped levels fair: the whole set, and the 15 x 15 level that takes longest.</summary>
[MemoryDiagnoser]
public class LevelCheckBenchmarks
{
    private LevelSource[] m_levels = [];
    private LevelSource m_slowest = null!;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryPaths.FindRoot(AppContext.BaseDirectory)
            ?? RepositoryPaths.FindRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("run the benchmarks from inside the repository");
        LevelSourceSet set = LevelSourceReader.ReadFolder(RepositoryPaths.LevelsFolder(root));
        if (!set.IsValid)
        {
            throw new InvalidOperationException(string.Join('\n', set.Faults));
        }

        m_levels = [.. set.Levels];

        // The slowest is chosen by measuring (after a warm-up, so the first level does not pay
        // for compiling the solver), not by sweeps: sweeps differ in cost.
        for (int i = 0; i < 20; i++)
        {
            CheckAllLevels();
        }

        m_slowest = m_levels.Where(l => l.Size == 15).MaxBy(level => Enumerable.Range(0, 5).Min(_ =>
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 100; i++)
            {
                LevelChecker.Check(level);
            }

            return clock.Elapsed;
        }))!;
        Console.WriteLine($"// slowest 15 x 15 level: {Path.GetFileName(m_slowest.File)}");
    }

    [Benchmark]
    public int CheckAllLevels()
    {
        int passed = 0;
        foreach (LevelSource level in m_levels)
        {
            passed += LevelChecker.Check(level).Passed ? 1 : 0;
        }

        return passed;
    }

    [Benchmark]
    public bool CheckSlowest15x15() => LevelChecker.Check(m_slowest).Passed;
}
