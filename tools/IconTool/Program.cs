/*
 * Parses a small command line and, for "build", paints one level's picture at each icon size and
 * writes the results as PNG files. Run handles the arguments and turns them into two absolute
 * folders; Build then reads the sources, picks the picture, paints and writes, and its exit code
 * becomes the result of Run. Messages go to the writers passed in, so Run can be driven without a
 * console; Main only supplies the real ones.
 */
using Engine.Drawing;
using LevelTool;
using LevelTool.Sources;

namespace IconTool;

/// <summary>The icon tool: draws the program's desktop icons from a level's picture.</summary>
public static class Program
{
    private const string Usage = """
        Usage: IconTool <command> [options]

        Commands:
          build          draw the desktop icon at every hicolor size from the picture of the
                         level "Mushroom" and write them as SIZExSIZE/apps/<id>.png
          help           this text

        Options:
          --levels DIR   the folder of level sources (default: assets/levels of the repository)
          --out DIR      the icon theme folder (default: packaging/linux/icons/hicolor)
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.CurrentDirectory);

    /// <summary>Runs one command; 0 on success, 1 when the picture cannot be read or an icon written, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, string workingDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        string? command = null;
        string? levels = null;
        string? outDir = null;
        // Options and the command may come in any order, and a repeated option keeps its last
        // value. Arguments are judged from left to right: "build --help" prints the usage and
        // returns 0, while "build x --help" stops at x with 2.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Matches only when a value follows, and ++i consumes that value so that it is not
                // read as the command. A trailing "--levels" drops to the "needs a value" case.
                case "--levels" when i + 1 < args.Length:
                    levels = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--levels" or "--out":
                    error.WriteLine($"{args[i]} needs a value");
                    return 2;
                case "-h" or "--help" or "help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    if (command is not null)
                    {
                        error.WriteLine($"unexpected '{args[i]}'");
                        return 2;
                    }

                    command = args[i];
                    break;
            }
        }

        // With no command at all, only the usage is printed, without an error line, but the result
        // is still 2.
        if (command != "build")
        {
            if (command is not null)
            {
                error.WriteLine($"unknown command '{command}'");
            }

            output.WriteLine(Usage);
            return 2;
        }

        // Outside the repository the working directory stands in for the root. Relative option
        // values are resolved against workingDirectory, which must itself be absolute, and not
        // against the process's current folder.
        string root = RepositoryPaths.FindRoot(workingDirectory) ?? workingDirectory;
        levels = Path.GetFullPath(levels ?? RepositoryPaths.LevelsFolder(root), workingDirectory);
        outDir = Path.GetFullPath(outDir ?? DesktopIcons.ThemeFolder(root), workingDirectory);
        return Build(levels, outDir, output, error);
    }

    private static int Build(string levelsFolder, string themeFolder, TextWriter output, TextWriter error)
    {
        LevelSourceSet set = LevelSourceReader.ReadFolder(levelsFolder);
        // Faults are reported but do not end the build: it needs a single picture, and goes on as
        // long as that one is found.
        foreach (SourceFault fault in set.Faults)
        {
            error.WriteLine(fault);
        }

        if (DesktopIcons.Picture(set, DesktopIcons.PictureTitle, out string? missing) is not { } picture)
        {
            error.WriteLine($"{levelsFolder}: {missing}");
            return 1;
        }

        // The picture is painted afresh for each size because IconPainter chooses its detail by
        // cell width. The first file that cannot be written ends the loop, and the sizes before it
        // stay on disk.
        foreach (int size in DesktopIcons.Sizes)
        {
            string file = DesktopIcons.File(themeFolder, size);
            try
            {
                PngWriter.Write(file, IconPainter.Paint(size, picture), size, size);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{file}: cannot write: {ex.Message}");
                return 1;
            }

            output.WriteLine($"wrote {file}");
        }

        return 0;
    }
}
