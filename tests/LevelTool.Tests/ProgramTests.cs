/*
 * Drives the command line tool through Program.Run, with string writers in place of the console
 * and a TestHost data folder as its root. Tests first write level files with Write, then call Run
 * and check the exit code and text. The codes seen here are 0 for success, 1 when the levels are
 * at fault and 2 when the arguments are. Compile is also checked by reading its asset back through
 * LevelJson.
 */
using MainGame.Level;
using Nonogram.Testing;

namespace LevelTool.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so levels written by one test aren't
    /// seen by another.
    /// </summary>
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private string Root => m_host.DataDir;

    private string Levels => Path.Combine(Root, "levels");

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Program.Run(args, output, error, Root);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Creating the folder again does no harm, so a test may call this once per level file.
    /// </summary>
    private void Write(string file, string text)
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, file), text);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("help")]
    [InlineData("-h")]
    [InlineData("compile", "--help")]
    public void Help_lists_the_commands(params string[] args)
    {
        (int code, string output, _) = Run(args);

        Assert.Equal(0, code);
        Assert.Contains("compile", output, StringComparison.Ordinal);
        Assert.Contains("check [N...]", output, StringComparison.Ordinal);
        Assert.Contains("show N", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover an unknown command, a missing or surplus argument, an option without its
    /// value and an unknown option. Each must end with the same pointer to the help on the error
    /// writer.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("show")]
    [InlineData("compile", "extra")]
    [InlineData("check", "--levels")]
    [InlineData("show", "1", "2")]
    [InlineData("--out")]
    [InlineData("--bogus", "compile")]
    public void A_bad_command_line_exits_2(params string[] args)
    {
        Write("001-dot.txt", "Dot\n..#..\n.....\n.....\n.....\n.....");

        (int code, _, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.EndsWith("run 'LevelTool help' for the commands", error.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Compile_numbers_the_levels_in_file_order_and_reports_the_count()
    {
        // The files are written in reverse, so Bar can become level 1 only through its file name.
        Write("002-cross.txt", "Cross\n..#..\n..#..\n#####\n..#..\n..#..");
        Write("001-bar.txt", "Bar\n.....\n.....\n#####\n.....\n..x..");
        string asset = Path.Combine(Root, "out", "AllConfigs.json");

        (int code, string output, _) = Run("compile", "--levels", Levels, "--out", asset);

        Assert.Equal(0, code);
        Assert.Contains("2 levels (MaxLv 2)", output, StringComparison.Ordinal);
        LevelConfigs configs = LevelJson.ReadConfigs(File.ReadAllText(asset), asset)!;
        Assert.Equal([1, 2], configs.AllLevels.Select(l => l.Id));
        Assert.Equal([1, 1, 1, 1, 1], configs.AllLevels[0].Answer[2].Line);
        // State marks the cells settled from the start. The 'x' in Bar's last line sets a 1 there
        // although the cell is empty in the answer; Cross gives no cells, so its State is all 0.
        Assert.Equal([0, 0, 1, 0, 0], configs.AllLevels[0].State[4].Line);
        Assert.All(configs.AllLevels[1].State, line => Assert.All(line.Line, v => Assert.Equal(0, v)));
        Assert.All(configs.AllLevels, l => Assert.Null(l.FindShapeFault()));
    }

    [Fact]
    public void Compile_refuses_malformed_sources_and_writes_nothing()
    {
        Write("001-bar.txt", "Bar\n.....\n..#..\n#####\n.....");
        string asset = Path.Combine(Root, "AllConfigs.json");

        (int code, _, string error) = Run("compile", "--levels", Levels, "--out", asset);

        Assert.Equal(1, code);
        Assert.Contains("001-bar.txt:2: the picture is 5 x 4", error, StringComparison.Ordinal);
        // The fault must stop the command before it writes, so that a bad source can't leave a
        // partial asset behind.
        Assert.False(File.Exists(asset));
    }

    [Fact]
    public void Check_reports_every_level_and_fails_when_one_fails()
    {
        Write("001-cross.txt", "Cross\n..#..\n..#..\n#####\n..#..\n..#..");
        Write("002-corner.txt", "Corner\n#....\n.#...\n.....\n.....\n.....");

        (int code, string output, _) = Run("check", "--levels", Levels);

        Assert.Equal(1, code);
        // With blank lines dropped, there is one line per level followed by the summary.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^\[1/2\] level 1\s+5x5\s+sweeps\s+\d+\s+pass\s+001-cross\.txt ""Cross""$", lines[0]);
        Assert.Contains("[2/2] level 2", lines[1], StringComparison.Ordinal);
        Assert.Contains("FAIL: more than one solution", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("1 of 2 levels pass", lines[2], StringComparison.Ordinal);
        // Level 2 still fails, but naming level 1 limits the check to it, so the exit code becomes
        // 0.
        Assert.Equal(0, Run("check", "1", "--levels", Levels).Code);
    }

    [Fact]
    public void Show_draws_the_clues_and_the_picture()
    {
        Write("001-tee.txt", "Tee\n#####\n..#..\n..#..\n..#..\n.....");

        (int code, string output, _) = Run("show", "1", "--levels", Levels);

        Assert.Equal(0, code);
        string[] lines = output.Split('\n');
        Assert.Equal("Level 1: Tee (5 x 5), 001-tee.txt", lines[0]);
        // The clues across the top read down the picture: the stem of the T fills four cells of
        // the middle column, the other columns one each. The picture's own lines start at index 4.
        Assert.Equal("    1 1 4 1 1", lines[2]);
        // A cell is two characters wide, so five filled cells draw ten blocks. An empty cell is a
        // space and a dot, and a line without runs shows the clue 0.
        Assert.Equal("5 |██████████", lines[4]);
        Assert.Equal("1 | · ·██ · ·", lines[5]);
        Assert.Equal("0 | · · · · ·", lines[8]);
    }

    [Fact]
    public void Show_widens_the_columns_so_multi_digit_clues_stand_apart()
    {
        string[] picture = [.. Enumerable.Range(0, 15).Select(line => (line < 8 ? "#" : ".") + "#" + new string('.', 13))];
        Write("001-wide.txt", "Wide\n" + string.Join('\n', picture));

        (_, string output, _) = Run("show", "1", "--levels", Levels);

        string[] lines = output.Split('\n');
        Assert.Equal("     8 15" + string.Concat(Enumerable.Repeat("  0", 13)), lines[2]);
        Assert.Equal("2 |██████" + string.Concat(Enumerable.Repeat("  ·", 13)), lines[4]);
        Assert.Equal("1 |  ·███" + string.Concat(Enumerable.Repeat("  ·", 13)), lines[12]);
    }

    [Fact]
    public void Show_marks_the_cells_line_logic_leaves_open()
    {
        Write("001-corner.txt", "Corner\n#....\n.#...\n.....\n.....\n.....");

        (int code, string output, _) = Run("show", "1", "--levels", Levels);

        Assert.Equal(1, code);
        // The newlines at both ends make this match a whole line. Open cells print as '?' whether
        // the source has them filled or empty.
        Assert.Contains("\n1 | ? ? · · ·\n", output, StringComparison.Ordinal);
        Assert.Contains("FAIL: more than one solution", output, StringComparison.Ordinal);
    }
}
