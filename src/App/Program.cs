using Engine.Diagnostics;
using Engine.Hosting;
using Engine.RaylibBackend;
using Engine.Scene;
using Engine.Sdl;
using Engine.Storage;
using Engine.Windowing;
using SdkAdapter.Platform;
using VarnokFramework.Config;

namespace App;

public static class Program
{
    /// <summary>The program's name: its user folders and the title of its window.</summary>
    public const string Name = "nonogram";

    public const string WindowTitle = "Nonogram";

    /// <summary>The window's icon, in the packaged assets folder.</summary>
    public const string IconFile = "icon.png";

    /// <summary>The prefix of the environment variables that move its folders (NONOGRAM_DATA_DIR, NONOGRAM_ASSETS_DIR).</summary>
    public const string VariablePrefix = "NONOGRAM";

    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("nonogram: " + error);
            Console.Error.WriteLine("Try 'nonogram --help'.");
            return 2;
        }

        if (options.Reply is { } reply)
        {
            Console.WriteLine(reply);
            return 0;
        }

        foreach ((string field, string value) in options.NetSettings)
        {
            if (!VarnokFramework.Net.NetConfig.SetOverride(field, value, out string? netError))
            {
                Console.Error.WriteLine($"nonogram: --net: {netError}.");
                return 2;
            }
        }

        // Refused before any window opens: a run that cannot keep its data or find its assets would only show a blank window.
        AppFolders? folders = RunFolders.Resolve(options, out string? folderError);
        if (folders is null)
        {
            Console.Error.WriteLine("nonogram: " + folderError);
            return 2;
        }

        if (options.ScreenshotPath is { } shot && RunFolders.ScreenshotFault(shot) is { } shotError)
        {
            Console.Error.WriteLine($"nonogram: the screenshot cannot be written to '{shot}': {shotError}");
            return 2;
        }

        LaunchProfile.Start(folders.PersistentData);
        bool game = options.Scene == "game";

        // One task for the small work ahead: every task started from this thread while the pool
        // is growing costs it a thread start.
        _ = Task.Run(() =>
        {
            if (game)
            {
                MainGame.Start.ApplicationMgr.PrepareFrameworkAside(folders);
            }

            WarmCipher();

            // Threads the start-up's SDK step would otherwise start, and wait for, on the main thread.
            SdkAdapter.Platform.AnalyticsLog.StartWriterAhead();
            SdkAdapter.Platform.StandIn.StartCallbacksAhead();
        });
        string archives = Path.Combine(folders.PackagedAssets, VarnokFramework.Config.ProjectPathConfig.assetsBundleRootFolder);
        MainGame.Level.LevelMgr.PrepareAside(Path.Combine(archives, MainGame.Level.LevelMgr.LevelArchiveName));
        if (game)
        {
            MainGame.Start.ApplicationMgr.PrepareFirstScreensAside(archives);
        }

        Host? host = options.Headless ? new HeadlessHost(folders) : OpenWindow(options, folders);
        if (host is null)
        {
            return 1;
        }

        using (host)
        {
            ProvideRunOptions(host.World, options);
            if (!StartScene(options, host.World))
            {
                return 2;
            }

            LaunchTiming.For(options, host);
            host.Run(options.Frames);
            if (host.ScreenshotSaved == false)
            {
                Console.Error.WriteLine($"nonogram: the screenshot could not be written to '{options.ScreenshotPath}'.");
                return 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// Loads the cipher the saves are encrypted with (on another core while the window opens):
    /// the first save of a fresh install would otherwise load it on the main thread, before its
    /// board takes a tap.
    /// </summary>
    private static void WarmCipher()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        using System.Security.Cryptography.ICryptoTransform encryptor = aes.CreateEncryptor(new byte[16], new byte[16]);
        _ = encryptor.TransformFinalBlock(new byte[16], 0, 16);
    }


    /// <summary>The window library used when neither --backend nor the "backend" setting names one.</summary>
    public const string DefaultBackend = "sdl";

    /// <summary>The settings key that names the window library ("sdl" or "raylib") for every run.</summary>
    public const string BackendSetting = "backend";

    private static Host? OpenWindow(CommandLine options, AppFolders folders)
    {
        var settings = new SettingsStore(folders.SettingsFile);
        string backend = options.Backend ?? BackendOf(settings);
        // Timing the launch: no wait for the frame rate after the first frame.
        int fps = options.ExitAfterFirstFrame ? 1000 : 60;
        try
        {
            return backend == "raylib"
                ? new RaylibHost(folders, new RaylibHostOptions
                {
                    Title = WindowTitle,
                    IconPath = Path.Combine(folders.PackagedAssets, IconFile),
                    Background = VarnokFramework.UI.Palette.Paper,
                    ScreenshotPath = options.ScreenshotPath,
                    Verbose = options.Verbose,
                    TargetFps = fps,
                })
                : new SdlHost(folders, new SdlHostOptions
                {
                    Title = WindowTitle,
                    IconPath = Path.Combine(folders.PackagedAssets, IconFile),
                    Background = VarnokFramework.UI.Palette.Paper,
                    ScreenshotPath = options.ScreenshotPath,
                    Verbose = options.Verbose,
                    TargetFps = fps,
                    Renderer = options.Renderer,

                    // Where the game's window keeper will put it: opened there, it need not be
                    // moved. The other scenes keep no window and leave it at the asked size.
                    OpenAt = options.Scene == "game" ? monitors => WindowKeeper.PlaceFor(settings, monitors, monitors[0].Bounds) : null,

                    // Raylib's sound device plays beside the SDL window: one mixer and decoder for both backends.
                    OpenAudio = () => RaylibAudio.OpenAsync(options.Verbose),
                });
        }
        catch (Exception ex) when (ex is WindowUnavailableException or SdlWindowUnavailableException)
        {
            Console.Error.WriteLine("nonogram: " + ex.Message);
            return null;
        }
    }

    /// <summary>The backend the settings file names; the default when it names none or an unknown one.</summary>
    private static string BackendOf(SettingsStore settings)
    {
        string stored = settings.GetString(BackendSetting, DefaultBackend);
        if (stored is "sdl" or "raylib")
        {
            return stored;
        }

        Console.Error.WriteLine($"nonogram: the setting '{BackendSetting}' names no window library ('{stored}'); {DefaultBackend} is used.");
        return DefaultBackend;
    }

    /// <summary>
    /// Offers the choices of this run to its world before any manager starts: the framework's
    /// (language, muted switches, build mode) and the stand-in services' settings. They are read
    /// from the world and never stored, so the next run starts from the saved choices again.
    /// </summary>
    public static void ProvideRunOptions(World world, CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.ProvideService(new RunOptions { Language = options.Language, Muted = options.Mute, AppMode = options.AppMode });
        world.ProvideService(new StandInRun(options.Ads));
    }

    private static bool StartScene(CommandLine options, World world)
    {
        EngineLog.Info($"Data folder '{world.Folders.PersistentData}', assets '{world.Folders.PackagedAssets}'.");
        if (SceneCatalog.TryBuild(options.Scene, world, options))
        {
            return true;
        }

        Console.Error.WriteLine($"nonogram: no scene named '{options.Scene}'; known scenes: {string.Join(", ", SceneCatalog.Names)}.");
        return false;
    }
}
