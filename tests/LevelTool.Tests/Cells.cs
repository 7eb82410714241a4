using LevelTool.Solving;
using LevelTool.Sources;

namespace LevelTool.Tests;

/// <summary>Lines written as text in the tests: '#' filled, '.' empty, '?' unknown.</summary>
internal static class Cells
{
    public static CellState[] Parse(string text) =>
        [.. text.Select(c => c switch { '#' => CellState.Filled, '.' => CellState.Empty, _ => CellState.Unknown })];

    public static string Format(ReadOnlySpan<CellState> cells)
    {
        var chars = new char[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            chars[i] = cells[i] switch { CellState.Filled => '#', CellState.Empty => '.', _ => '?' };
        }

        return new string(chars);
    }

    /// <summary>A level source from its picture lines, with a title.</summary>
    public static LevelSource Level(string title, params string[] picture)
    {
        LevelSource? level = LevelSourceReader.Read($"{title}.txt", title + "\n" + string.Join('\n', picture), out SourceFault? fault);
        Assert.True(level is not null, fault?.ToString());
        return level;
    }
}
