using Engine;
using Engine.Backend;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("nonogram: " + error);
            Console.Error.WriteLine("Try 'nonogram --help'.");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        AppFolders folders = AppFolders.Resolve(options.DataDir, options.AssetsDir);
        LaunchProfile.Start(folders.PersistentData);
        return options.Headless ? RunHeadless(options, folders) : RunWindow(options, folders);
    }

    private static int RunHeadless(CommandLine options, AppFolders folders)
    {
        using var host = new HeadlessHost(folders);
        if (!StartScene(options, host.World))
        {
            return 2;
        }

        for (int i = 0; i < options.Frames && !host.World.QuitRequested; i++)
        {
            host.Step();
        }

        host.Quit();
        return 0;
    }

    private static int RunWindow(CommandLine options, AppFolders folders)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(folders, new RaylibHostOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Verbose = options.Verbose,

                // Timing the launch: no wait for the frame rate after the first frame.
                TargetFps = options.ExitAfterFirstFrame ? 1000 : 60,
            });
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine("nonogram: " + ex.Message);
            return 1;
        }

        using (host)
        {
            if (!StartScene(options, host.World))
            {
                return 2;
            }

            host.Run();
            if (options.ExitAfterFirstFrame)
            {
                Console.WriteLine(FormattableString.Invariant($"first frame drawn at {(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds:F6}"));
            }
        }

        return 0;
    }

    private static bool StartScene(CommandLine options, World world)
    {
        EngineLog.Info($"Data folder '{world.Folders.PersistentData}', assets '{world.Folders.PackagedAssets}'.");
        if (SceneCatalog.TryBuild(options.Scene, world))
        {
            return true;
        }

        Console.Error.WriteLine($"nonogram: no scene named '{options.Scene}'; known scenes: {string.Join(", ", SceneCatalog.Names)}.");
        return false;
    }
}
