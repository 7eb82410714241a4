/*
 * Runs the level tool's commands: each loads the source folder, works on the levels in memory and
 * reports through the two writers passed in. Run parses the arguments and resolves the paths, then
 * hands over to Compile, Check or Show, whose result is the exit code. All three begin with Load,
 * which yields either a valid set of levels or null, so no command works on a partly refused
 * folder. Level numbers count from 1 for the user and in the asset, while the list is indexed from
 * 0.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using LevelTool.Solving;
using LevelTool.Sources;
using Nonogram.Tools;

namespace LevelTool;

/// <summary>The level tool: compiles level sources into the level asset, proves them fair and draws them.</summary>
public static class Program
{
    private const string Usage = """
        Usage: LevelTool <command> [options]

        Commands:
          compile        read the level sources and write the level asset "AllConfigs";
                         prints the number of levels (the highest level of the game)
          check [N...]   prove that every level (or levels N...) has exactly one solution
                         and that line logic alone reaches it; exits 1 when any fails
          show N         draw level N with its clues ('?' marks cells line logic leaves open)
          help           this text

        Options:
          --levels DIR   the folder of level sources (default: assets/levels of the repository)
          --out FILE     the asset that compile writes (default: assets/Resources/AllConfigs.json)

        A source is a text file named for its place in the order (001-heart.txt): the first line
        names the picture, then one line per picture line: '#' filled, '.' empty, '@' filled and
        'x' empty cells shown to the player from the start.
        """;

    /// <summary>
    /// The numbers bound how many arguments a command takes. Run relies on "show" having exactly
    /// one when it reads rest[0].
    /// </summary>
    private static readonly ToolCommandLine s_commandLine = new("LevelTool", Usage, ["--levels", "--out"],
        new ToolCommand("compile"), new ToolCommand("check", 0, int.MaxValue), new ToolCommand("show", 1, 1));

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.CurrentDirectory);

    /// <summary>Runs one command; 0 on success, 1 when levels are refused or fail, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, string workingDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        // Null means that there is no command to run, and the exit code set by the parser is then
        // final.
        ToolInvocation? run = s_commandLine.Parse(args, output, error, out int exitCode);
        if (run is null)
        {
            return exitCode;
        }

        string root = RepositoryPaths.FindRoot(workingDirectory) ?? workingDirectory;
        string levels = Path.GetFullPath(run.Options.GetValueOrDefault("--levels") ?? RepositoryPaths.LevelsFolder(root), workingDirectory);
        string outFile = Path.GetFullPath(run.Options.GetValueOrDefault("--out") ?? RepositoryPaths.AssetFile(root), workingDirectory);
        string[] rest = [.. run.Arguments];
        // The last arm stands for "show", the one command left of those declared in s_commandLine.
        // A new command needs its own arm above it, or it would end up in Show.
        return run.Command switch
        {
            "compile" => Compile(levels, outFile, output, error),
            "check" => Check(levels, rest, output, error),
            _ => Show(levels, rest[0], output, error),
        };
    }

    private static int Compile(string levelsFolder, string outFile, TextWriter output, TextWriter error)
    {
        if (Load(levelsFolder, error) is not { } levels)
        {
            return 1;
        }

        // The whole text is built before the disk is touched, so an exception while compiling
        // leaves an existing asset as it was.
        string text = LevelCompiler.ToAssetText(LevelCompiler.Compile(levels));
        try
        {
            // Lets --out name a folder that does not exist yet; an existing one is left alone.
            Directory.CreateDirectory(Path.GetDirectoryName(outFile)!);
            AtomicFile.WriteAllText(outFile, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{outFile}: cannot write: {ex.Message}");
            return 1;
        }

        output.WriteLine($"wrote {outFile}");
        // The count is also the highest level number, because LevelCompiler numbers the levels
        // from 1 without gaps.
        output.WriteLine($"{levels.Count} levels (MaxLv {levels.Count})");
        return 0;
    }

    private static int Check(string levelsFolder, string[] numbers, TextWriter output, TextWriter error)
    {
        if (Load(levelsFolder, error) is not { } levels)
        {
            return 1;
        }

        // All numbers are parsed before the first level is checked, so a bad one returns 2 without
        // any verdicts printed. Order and duplicates are kept: "check 3 3" checks level 3 twice
        // and counts it twice.
        List<int> chosen = [];
        foreach (string number in numbers)
        {
            if (ParseLevel(number, levels.Count, error) is not { } n)
            {
                return 2;
            }

            chosen.Add(n);
        }

        if (chosen.Count == 0)
        {
            chosen.AddRange(Enumerable.Range(1, levels.Count));
        }

        var clock = Stopwatch.StartNew();
        int failed = 0;
        // Digits of the largest level number, used to align the columns: with 120 levels the width
        // is 3 and level 7 is padded with two spaces.
        int width = levels.Count.ToString(CultureInfo.InvariantCulture).Length;
        for (int i = 0; i < chosen.Count; i++)
        {
            LevelSource level = levels[chosen[i] - 1];
            LevelCheck result = LevelChecker.Check(level);
            failed += result.Passed ? 0 : 1;
            string progress = $"[{(i + 1).ToString(CultureInfo.InvariantCulture).PadLeft(width)}/{chosen.Count}]";
            // Five characters hold a two-digit size such as "10x10"; "5x5" gets two spaces in
            // front.
            string size = $"{result.Size}x{result.Size}".PadLeft(5);
            string verdict = result.Passed ? "pass" : $"FAIL: {result.Reason}";
            output.WriteLine($"{progress} level {chosen[i].ToString(CultureInfo.InvariantCulture).PadLeft(width)} {size}  sweeps {result.Sweeps,2}  {verdict}  {Path.GetFileName(level.File)} \"{level.Title}\"");
        }

        output.WriteLine($"{chosen.Count - failed} of {chosen.Count} levels pass ({clock.Elapsed.TotalMilliseconds:F0} ms)");
        return failed == 0 ? 0 : 1;
    }

    private static int Show(string levelsFolder, string number, TextWriter output, TextWriter error)
    {
        if (Load(levelsFolder, error) is not { } levels)
        {
            return 1;
        }

        if (ParseLevel(number, levels.Count, error) is not { } n)
        {
            return 2;
        }

        LevelSource level = levels[n - 1];
        LevelCheck result = LevelChecker.Check(level);
        output.WriteLine($"Level {n}: {level.Title} ({level.Size} x {level.Size}), {Path.GetFileName(level.File)}");
        output.WriteLine();
        // A passing level is drawn as its plain picture. A failing one shows its undecided cells
        // as '?', but that list is empty when the clues contradict the given cells or lead to
        // another picture, and the drawing then has no '?'.
        output.Write(LevelPrinter.Render(level, result.Passed ? null : [.. result.Undetermined]));
        output.WriteLine();
        output.WriteLine(result.Passed ? $"passes in {result.Sweeps} sweeps" : $"FAIL: {result.Reason}");
        return result.Passed ? 0 : 1;
    }

    /// <summary>
    /// Prints every fault before refusing the set, so that an author sees them all in one run.
    /// Callers turn null into exit code 1.
    /// </summary>
    private static IReadOnlyList<LevelSource>? Load(string folder, TextWriter error)
    {
        LevelSourceSet set = LevelSourceReader.ReadFolder(folder);
        foreach (SourceFault fault in set.Faults)
        {
            error.WriteLine(fault);
        }

        if (!set.IsValid)
        {
            error.WriteLine($"{set.Faults.Count} level sources refused");
            return null;
        }

        return set.Levels;
    }

    private static int? ParseLevel(string text, int count, TextWriter error)
    {
        // NumberStyles.None admits digits only, so "+3", "-1" and " 3" are refused, while "007" is
        // read as 7. A number too large for an int fails to parse and gets the same message as one
        // out of range, such as 0.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= count)
        {
            return n;
        }

        error.WriteLine($"'{text}' is not a level number from 1 to {count}");
        return null;
    }
}
