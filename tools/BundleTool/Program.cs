/*
 * Runs the command line of the bundle tool: Main passes the console to Run, which parses the
 * arguments, settles the two folders and starts Build or Dump inside InHost. Build hands the work
 * to BundleBuilder and prints its faults; Dump loads table files and prints what the table logs
 * about itself. Both return the exit code, which travels back through InHost and Run. Run takes
 * its writers, working directory and clock as parameters, so a caller can run it without the
 * console.
 */
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Nonogram.Tools;
using VarnokFramework.Res;

namespace BundleTool;

/// <summary>The bundle tool: packs asset folders into archives with their asset data table, and prints tables.</summary>
public static class Program
{
    private const string SolutionFile = "Nonogram.slnx";

    /// <summary>
    /// Usage runs while this field is initialised; it needs only literals and AssetKinds, not other
    /// static fields of this class.
    /// </summary>
    private static readonly ToolCommandLine s_commandLine = new("BundleTool", Usage(), ["--sources", "--assets"],
        new ToolCommand("build"), new ToolCommand("dump", 1, int.MaxValue));

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.CurrentDirectory);

    /// <summary>Runs one command; 0 on success, 1 when input is refused or a file fails, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, string workingDirectory, Func<long>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        ToolInvocation? run = s_commandLine.Parse(args, output, error, out int exitCode);
        if (run is null)
        {
            return exitCode;
        }

        // The defaults come from the nearest folder upward that holds the solution file, or from
        // the working directory when there is none. Options given on the command line are instead
        // taken relative to the working directory, which must be an absolute path because
        // GetFullPath refuses a relative base.
        string root = FindRoot(workingDirectory) ?? workingDirectory;
        string sources = Path.GetFullPath(run.Options.GetValueOrDefault("--sources") ?? Path.Combine(root, "assets", "bundles"), workingDirectory);
        string assets = Path.GetFullPath(run.Options.GetValueOrDefault("--assets") ?? Path.Combine(root, "assets"), workingDirectory);
        return run.Command == "build"
            ? InHost(assets, () => Build(sources, assets, clock ?? (() => DateTime.Now.Ticks), output, error))
            : InHost(assets, () => Dump([.. run.Arguments.Select(f => Path.GetFullPath(f, workingDirectory))], output, error));
    }

    private static int Build(string sources, string assets, Func<long> clock, TextWriter output, TextWriter error)
    {
        var builder = new BundleBuilder(sources, assets, clock);
        if (builder.Build(output))
        {
            return 0;
        }

        foreach (string fault in builder.Faults)
        {
            error.WriteLine(fault);
        }

        error.WriteLine($"{builder.Faults.Count} faults; nothing built");
        return 1;
    }

    private static int Dump(string[] files, TextWriter output, TextWriter error)
    {
        using var log = new LogCollector();
        var table = new AssetDataTable();
        foreach (string file in files)
        {
            table.LoadPackageFromFile(file);
        }

        // The load errors are copied now because ErrorsSince is evaluated lazily: read after
        // table.Dump, it would also include errors logged by the dump. The position taken next
        // marks where the dump's own lines begin, and only its Info lines go to the output.
        List<string> errors = [.. log.ErrorsSince(0)];
        int from = log.Count;
        table.Dump();
        foreach (LogEntry entry in log.Entries.Skip(from).Where(e => e.Kind == LogKind.Info))
        {
            output.WriteLine(entry.Text);
        }

        foreach (string line in errors)
        {
            error.WriteLine(line);
        }

        // Errors logged while loading do not stop the dump: it is still printed, and the exit code
        // is then 1.
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs <paramref name="work"/> inside a headless host over a scratch data folder, which the framework's file access needs.</summary>
    private static int InHost(string assets, Func<int> work)
    {
        // The random part of the name keeps runs at the same time from sharing a folder.
        string scratch = Path.Combine(Path.GetTempPath(), "bundletool-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The host is disposed when the try block ends, before the finally block deletes the
            // folder it works over.
            using var host = new HeadlessHost(AppFolders.UnderDataDir(scratch, assets));
            return work();
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
                // Nothing was made there.
            }
        }
    }

    /// <summary>
    /// Climbs from start towards the file system root and returns the first folder holding the
    /// solution file, or null. From "/work/repo/tools" it looks there, then in "/work/repo", and
    /// stops where the file is found.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private static string Usage()
    {
        var text = new StringBuilder("""
            Usage: BundleTool <command> [options]

            Commands:
              build          pack the archives of the bundle list into export_bundles/ under the
                             packaged assets and write the asset data table beside them
              dump FILE...   load table files (asset_bindle_config.bin) and print their dump
              help           this text

            Options:
              --sources DIR  the bundle sources, holding bundles.json (default: assets/bundles of the repository)
              --assets DIR   the packaged assets (default: assets of the repository)

            bundles.json lists the archives:
              { "archives": [
                { "name": "ui/panels", "folder": "ui/panels", "dependencies": ["ui/common"] },
                { "name": "config/levels", "files": [ { "path": "Resources/AllConfigs.json", "kind": "json" } ] } ] }
            "name" is the archive's path below export_bundles/; its first folder is its table package
            (a folder below "i18res/" or "subres/" makes its own package, such as i18res/[EN]).
            "folder" holds the archive's assets, below the sources folder. Every file in it is one
            asset, named by its path without the ending; the ending gives its kind (below). "files"
            instead names files of the packaged assets with their kinds, each stored under its file name.
            JSON assets (templates, scenes, configurations, data) are stored without the whitespace
            between their tokens; every token stays as written.

            """);
        // The endings come from the same table that TryClassify uses, so the help follows a change
        // there, in the same order. Each ending is padded to 14 characters to line the kinds up.
        foreach ((string ending, AssetKind kind) in AssetKinds.Endings)
        {
            text.Append("  ").Append(ending.PadRight(14)).Append(kind.ToString().ToLowerInvariant()).Append('\n');
        }

        text.Append("""

            The table names each asset by its file name in lower case, so names are unique across the
            archives (localised packages may repeat them). An archive keeps its recorded build time
            while its md5 is unchanged; changed content gets the current local time.
            """);
        return text.ToString();
    }
}
