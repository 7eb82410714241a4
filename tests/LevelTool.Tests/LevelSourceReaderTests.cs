/*
 * Checks how LevelSourceReader turns text into levels or faults, at three depths: one text through
 * Read, a list of named texts through ReadAll, and a folder through ReadFolder. Faults are
 * compared by file, line and message, because their printed form is what a level author sees. Only
 * the folder test touches the disk.
 */
using LevelTool.Solving;
using LevelTool.Sources;
using Nonogram.Testing;

namespace LevelTool.Tests;

public class LevelSourceReaderTests
{
    /// <summary>
    /// A valid picture without its title line. Tests put a title in front of it; used alone, its
    /// first row of cells stands where the title belongs and is refused.
    /// </summary>
    private const string Five = "#####\n#...#\n#.#.#\n#...#\n#####";

    [Theory]
    [InlineData("", 1, "the first line must name the picture")]
    [InlineData("\n#####", 1, "the first line must name the picture")]
    [InlineData(Five, 1, "not hold cells")]
    [InlineData("Box\n", 2, "empty picture: no lines of cells")]
    [InlineData("Box\n.....\n.....\n.....\n.....\n.....", 2, "empty picture: no filled cell")]
    [InlineData("Box\n#####\n#...#\n#...", 4, "ragged picture: 4 cells in this line, 5 in the first")]
    [InlineData("Box\n#####\n#...#\n#...#\n#####", 2, "the picture is 5 x 4")]
    [InlineData("Box\n#######\n#.....#\n#.....#\n#.....#\n#.....#\n#.....#\n#######", 2, "the picture is 7 x 7; a level is 5 x 5, 10 x 10 or 15 x 15")]
    [InlineData("Box\n#####\n#.o.#\n#.#.#\n#...#\n#####", 3, "unknown character 'o' in column 3")]
    [InlineData("Box\n#####\n# # #\n#.#.#\n#...#\n#####", 3, "unknown character ' ' in column 2")]
    [InlineData("Box\n#####\n#...#\n\n#.#.#\n#...#\n#####", 4, "blank line inside the picture")]
    public void Malformed_sources_are_refused_with_line_and_fault(string text, int line, string fault)
    {
        LevelSource? level = LevelSourceReader.Read("box.txt", text, out SourceFault? found);

        Assert.Null(level);
        Assert.NotNull(found);
        Assert.Equal("box.txt", found.File);
        Assert.Equal(line, found.Line);
        Assert.Contains(fault, found.Message, StringComparison.Ordinal);
        Assert.StartsWith($"box.txt:{line}: ", found.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_title_cells_and_given_cells_with_any_line_ending()
    {
        LevelSource level = LevelSourceReader.Read("ring.txt", "  Ring  \r\n#####\r\n#...x\r\n#.@.#  \r\n#...#\r\n#####\r\n\r\n", out _)!;

        Assert.Equal("Ring", level.Title);
        Assert.Equal(5, level.Size);
        Assert.True(level.IsFilled(2, 2));
        Assert.False(level.IsFilled(1, 4));
        Assert.Equal([9, 12], Enumerable.Range(0, 25).Where(i => level.Given[i]));
        Assert.Equal(CellState.Empty, level.StartGrid()[9]);
        Assert.Equal(CellState.Filled, level.StartGrid()[12]);
    }

    [Fact]
    public void A_title_used_twice_is_refused_naming_the_first_file()
    {
        // "box" clashes with "Box", so titles are compared without regard to case. The earlier
        // file keeps its level and the later one gets the fault.
        LevelSourceSet set = LevelSourceReader.ReadAll([("001-box.txt", "Box\n" + Five), ("002-dot.txt", "Dot\n..#..\n.....\n.....\n.....\n....."), ("003-box.txt", "box\n" + Five)]);

        Assert.Equal(["Box", "Dot"], set.Levels.Select(l => l.Title));
        SourceFault fault = Assert.Single(set.Faults);
        Assert.Equal("003-box.txt:1: the title \"box\" is already used by 001-box.txt", fault.ToString());
    }

    [Fact]
    public void A_folder_is_read_in_file_name_order_and_only_its_text_files()
    {
        using var t = new TestHost();
        string folder = t.DataDir;
        // Written in reverse order, so the expected A, B can't come from the order of creation.
        File.WriteAllText(Path.Combine(folder, "010-b.txt"), "B\n" + Five);
        File.WriteAllText(Path.Combine(folder, "002-a.txt"), "A\n" + Five);
        File.WriteAllText(Path.Combine(folder, "README.md"), "not a level");

        LevelSourceSet set = LevelSourceReader.ReadFolder(folder);

        Assert.True(set.IsValid);
        Assert.Equal(["A", "B"], set.Levels.Select(l => l.Title));
        // A missing folder yields an invalid set, not an exception.
        Assert.False(LevelSourceReader.ReadFolder(Path.Combine(folder, "missing")).IsValid);
    }
}
