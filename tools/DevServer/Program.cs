/*
 * Turns the command line into settings for a LocalServer, runs it in the foreground and blocks
 * until Ctrl+C. Main parses the options first, then for a demo has HotUpdateSite build a site in a
 * temporary folder, and only then calls Serve, which owns the server's lifetime. The demo folder
 * belongs to Main, which removes it once Serve has returned or thrown, after the server is
 * disposed.
 */
using System.Globalization;

namespace DevServer;

/// <summary>Runs the local server for people: the game is pointed at it with "--net" options or environment variables.</summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a normal stop or a help request, 1 when the demo build reports failure, and
    /// 2 for an option it can't accept.
    /// </summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int port = 8787;
        string? resRoot = null;
        bool demo = false;
        string? demoFolder = null;
        var faults = new Dictionary<string, Fault>(StringComparer.Ordinal);
        string? country = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Null for the last argument, so an option that needs a value but ends the line fails
            // its "when" guard and lands in the default case as a bad option.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                // NumberStyles.None admits digits only, with no sign or spaces. A value of 0
                // passes and makes the server take a free port, which the printed addresses then
                // show.
                case "--port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port):
                    i++;
                    break;
                case "--res" when value is not null:
                    resRoot = Path.GetFullPath(value);
                    i++;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--country" when value is not null:
                    country = value;
                    i++;
                    break;
                // Names match in any letter case and are stored under the option itself:
                // "--geo-fault timeout" sets faults["--geo-fault"] to Fault.Timeout. Repeating an
                // option keeps its last value.
                case "--geo-fault" or "--game-fault" or "--res-fault" when value is not null && Enum.TryParse(value, true, out Fault fault):
                    faults[arg] = fault;
                    i++;
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage());
                    return 0;
                default:
                    Console.Error.WriteLine("bad option '" + arg + "'\n" + Usage());
                    return 2;
            }
        }

        if (demo)
        {
            string root = FindRoot(Environment.CurrentDirectory) ?? Environment.CurrentDirectory;
            demoFolder = DemoWorkFolder();
            // Replaces any folder given with "--res", whichever order the two options came in.
            resRoot = HotUpdateSite.BuildDemo(root, demoFolder, Console.Out);
            if (resRoot is null)
            {
                // The try block below has not been entered yet, so its finally would not clean up
                // after this return.
                RemoveFolder(demoFolder);
                return 1;
            }
        }

        try
        {
            return Serve(port, resRoot, faults, country);
        }
        finally
        {
            if (demoFolder is not null)
            {
                RemoveFolder(demoFolder);
            }
        }
    }

    /// <summary>
    /// A folder of its own for one run's demo build, under the system's temporary folder: two
    /// servers on one machine never build into (or delete) each other's files.
    /// </summary>
    public static string DemoWorkFolder() =>
        Path.Combine(Path.GetTempPath(), "nonogram-devserver-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));

    private static int Serve(int port, string? resRoot, Dictionary<string, Fault> faults, string? country)
    {

        // An option that was not given yields the enum's default, Fault.None, so that service
        // answers properly.
        using var server = new LocalServer(port)
        {
            ResRoot = resRoot,
            GeoFault = faults.GetValueOrDefault("--geo-fault"),
            GameFault = faults.GetValueOrDefault("--game-fault"),
            ResFault = faults.GetValueOrDefault("--res-fault"),
        };
        if (country is not null)
        {
            server.GeoCountry = country;
        }

        Console.WriteLine("listening on " + server.BaseUrl);
        Console.WriteLine("  geolocation: --net geoHost=" + server.BaseUrl + " --net geoKey=" + server.GeoKey);
        Console.WriteLine("  game server: --net m_RemoteUrlTest=" + server.BaseUrl + " --net m_UrlKeyTest=" + server.GameUrlKey);
        Console.WriteLine("  hot update:  --net resWebUrl=" + server.BaseUrl + "/res/" + (resRoot is null ? " (no --res folder: nothing served)" : " serving " + resRoot));
        Console.WriteLine("press Ctrl+C to stop");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Stops the runtime from ending the process at once, so Wait returns, the server is
            // disposed and Main's finally can delete the demo folder.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }

    /// <summary>
    /// Reports a locked or protected folder instead of throwing, so a failed cleanup does not
    /// change the exit code.
    /// </summary>
    private static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not remove " + folder + ": " + ex.Message);
        }
    }

    private static string Usage() =>
        "DevServer [--port N] [--res FOLDER | --demo] [--country CC] [--geo-fault F] [--game-fault F] [--res-fault F]\n"
        + "  --demo builds a newer copy of the packaged archives (the sandbox panel retitled) and serves it\n"
        + "  faults: " + string.Join(", ", Enum.GetNames<Fault>());

    /// <summary>
    /// Climbs from the start folder to the nearest one holding the solution file; GetDirectoryName
    /// gives null above the drive's root, which ends the loop.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (string? dir = start; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Nonogram.slnx")))
            {
                return dir;
            }
        }

        return null;
    }
}
