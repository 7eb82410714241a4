using Engine.Backend;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using SdkAdapter.Platform;
using VarnokFramework;

namespace App;

public static class Program
{
    /// <summary>The program's name: its user folders and the title of its window.</summary>
    public const string Name = "nonogram";

    public const string WindowTitle = "Nonogram";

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

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        foreach ((string field, string value) in options.NetSettings)
        {
            if (!VarnokFramework.Net.NetConfig.SetOverride(field, value))
            {
                Console.Error.WriteLine($"nonogram: --net: no network setting '{field}' (or a bad value).");
                return 2;
            }
        }
        // Choices of this run only: the stored language and switches stay as they are.
        I18NMgr.runLanguage = options.Language;
        AudioMgr.startMuted = options.Mute;
        AppConfig.runMode = options.AppMode;
        StandIn.Settings = options.Ads;
        if (options.Level > 0)
        {
            App.Board.BoardScene.Level = options.Level;
        }

        AppFolders folders = AppFolders.Resolve(Name, VariablePrefix, options.DataDir, options.AssetsDir);
        LaunchProfile.Start(folders.PersistentData);
        WarmCipherAside();
        Host? host = options.Headless ? new HeadlessHost(folders) : OpenWindow(options, folders);
        if (host is null)
        {
            return 1;
        }

        using (host)
        {
            if (!StartScene(options, host.World))
            {
                return 2;
            }

            LaunchTiming.For(options, host);
            host.Run(options.Frames);
        }

        return 0;
    }

    /// <summary>
    /// Loads the cipher the saves are encrypted with on another core while the window opens:
    /// the first save of a fresh install would otherwise load it on the main thread, before its
    /// board takes a tap.
    /// </summary>
    private static void WarmCipherAside() => _ = Task.Run(static () =>
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        using System.Security.Cryptography.ICryptoTransform encryptor = aes.CreateEncryptor(new byte[16], new byte[16]);
        _ = encryptor.TransformFinalBlock(new byte[16], 0, 16);
    });

    private static RaylibHost? OpenWindow(CommandLine options, AppFolders folders)
    {
        try
        {
            return new RaylibHost(folders, new RaylibHostOptions
            {
                Title = WindowTitle,
                Background = Palette.Paper,
                ScreenshotPath = options.ScreenshotPath,
                Verbose = options.Verbose,

                // Timing the launch: no wait for the frame rate after the first frame.
                TargetFps = options.ExitAfterFirstFrame ? 1000 : 60,
            });
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine("nonogram: " + ex.Message);
            return null;
        }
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
