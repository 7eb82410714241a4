/*
 * Runs mutated copies of the level files through LevelSourceReader.Read and checks that it returns
 * exactly one of two results. A refused input must carry a fault with the given file name; an
 * accepted one must have no fault and a permitted size.
 */
using System.Text;
using LevelTool.Sources;
using Nonogram.Testing;

namespace LevelTool.Tests;

/// <summary>Level sources mutated from the shipped ones: a level or a fault naming the file, never an error.</summary>
public class LevelSourceFuzzTests
{
    [Fact]
    public void Mutated_sources_give_a_level_or_a_fault()
    {
        string root = RepositoryPaths.FindRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException($"no {RepositoryPaths.SolutionFile} above {AppContext.BaseDirectory}");
        // GetFiles promises no order, so the ordinal sort keeps the sample list the same
        // everywhere.
        List<byte[]> samples = [.. Directory.GetFiles(RepositoryPaths.LevelsFolder(root), "*" + LevelSourceReader.Extension)
            .Order(StringComparer.Ordinal)
            .Select(File.ReadAllBytes)];

        Fuzz.Run(samples, 3000, 61, input =>
        {
            // GetString replaces invalid UTF-8 instead of throwing, so broken bytes still reach
            // the reader.
            LevelSource? level = LevelSourceReader.Read("fuzz.txt", Encoding.UTF8.GetString(input), out SourceFault? fault);
            if (level is null)
            {
                Assert.Equal("fuzz.txt", Assert.IsType<SourceFault>(fault).File);
            }
            else
            {
                Assert.Null(fault);
                Assert.Contains(level.Size, (int[])[5, 10, 15]);
            }
        });
    }
}
