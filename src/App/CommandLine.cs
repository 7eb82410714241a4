using System.Globalization;
using SdkAdapter.Platform;
using VarnokFramework;

namespace App;

/// <summary>The program's options, parsed from the command line.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: nonogram [options]

          --scene NAME        start the scene NAME instead of the game: title, gallery, input,
                              resources, shell, panels, ads, board
          --app-mode MODE     run this once in debug or release mode, whatever the configuration says
          --data-dir DIR      keep saves and settings under DIR (or set NONOGRAM_DATA_DIR)
          --assets-dir DIR    read the packaged assets from DIR (or set NONOGRAM_ASSETS_DIR)
          --headless          run without a window; needs --frames
          --frames N          stop after N frames
          --level N           the level the board scene opens (default 2)
          --screenshot FILE   save a PNG of the last frame to FILE, then stop (default 30 frames)
          --net FIELD=VALUE   set one network setting (geoHost, geoKey, resWebUrl, ...; or NONOGRAM_NET_FIELD)
          --lang CODE         play in one language for this run: en, es, id, pt, fr, de, ja
          --mute              start with sound and music off for this run
          --ads K=V,...       how the stand-in adverts and services behave, for example
                              fill=0.8,latency=1.5,fail-show=0.1,earn=before
                              (keys: fill, latency, fail-load, fail-show, earn, watch, skip,
                              close, paid, currency, seed, firebase, firebase-delay, store, update)
          --exit-after-first-frame
                              stop once the first frame is drawn and print when, for timing launches
          --exit-when-interactive
                              stop once the game's first panel takes a tap (a fresh install's board,
                              else the entry) and print when, with the bytes allocated until then,
                              for timing launches
          --verbose           let the window library's own log lines through
          --help              show this text
        """;

    // The languages with string tables; the others are replaced by English anyway.
    private static readonly AllLanguage[] s_playable =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    public bool Help { get; init; }

    public bool Headless { get; init; }

    public int Frames { get; init; }

    public string? DataDir { get; init; }

    public string? AssetsDir { get; init; }

    public string? ScreenshotPath { get; init; }

    public string Scene { get; init; } = "game";

    /// <summary>The mode of this run (--app-mode); null keeps the configured one.</summary>
    public AppConfig.APP_MODE? AppMode { get; init; }

    public bool Verbose { get; init; }

    /// <summary>The level of the board scene (from --level); 0 when not given.</summary>
    public int Level { get; init; }

    /// <summary>The network settings given with "--net FIELD=VALUE", in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> NetSettings { get; init; } = [];

    /// <summary>The language of this run (from --lang); Unknown when the saved or the system's language applies.</summary>
    public AllLanguage Language { get; init; }

    public bool Mute { get; init; }

    /// <summary>The stand-in services' behaviour (--ads).</summary>
    public StandInSettings Ads { get; init; } = StandInSettings.Default;

    /// <summary>Stop after the first drawn frame and print the time it was drawn.</summary>
    public bool ExitAfterFirstFrame { get; init; }

    /// <summary>Stop after the first frame in which the game's first panel (board or entry) takes a tap and print when.</summary>
    public bool ExitWhenInteractive { get; init; }

    /// <summary>Parses the arguments; on a fault returns null with the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--verbose":
                    result = result with { Verbose = true };
                    break;
                case "--mute":
                    result = result with { Mute = true };
                    break;
                case "--lang":
                    if (!TryValue(args, ref i, out string? code, out error))
                    {
                        return null;
                    }

                    AllLanguage language = I18NMgr.GetLanguageByCode(code!.ToLowerInvariant());
                    if (!Array.Exists(s_playable, l => l == language))
                    {
                        error = $"--lang needs one of en, es, id, pt, fr, de, ja, not '{code}'.";
                        return null;
                    }

                    result = result with { Language = language };
                    break;
                case "--exit-after-first-frame":
                    result = result with { ExitAfterFirstFrame = true };
                    break;
                case "--exit-when-interactive":
                    result = result with { ExitWhenInteractive = true };
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out string? lv, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(lv, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level <= 0)
                    {
                        error = $"--level needs a positive whole number, not '{lv}'.";
                        return null;
                    }

                    result = result with { Level = level };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out string? n, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{n}'.";
                        return null;
                    }

                    result = result with { Frames = frames };
                    break;
                case "--ads":
                    if (!TryValue(args, ref i, out string? ads, out error))
                    {
                        return null;
                    }

                    if (!StandInSettings.TryParse(ads, out StandInSettings settings, out string? adsError))
                    {
                        error = "--ads: " + adsError;
                        return null;
                    }

                    result = result with { Ads = settings };
                    break;
                case "--app-mode":
                    if (!TryValue(args, ref i, out string? mode, out error))
                    {
                        return null;
                    }

                    AppConfig.APP_MODE? chosen = mode switch
                    {
                        "debug" => AppConfig.APP_MODE.DebugMode,
                        "release" => AppConfig.APP_MODE.ReleaseMode,
                        _ => null,
                    };
                    if (chosen is null)
                    {
                        error = $"--app-mode needs debug or release, not '{mode}'.";
                        return null;
                    }

                    result = result with { AppMode = chosen };
                    break;
                case "--net":
                    if (!TryValue(args, ref i, out string? setting, out error))
                    {
                        return null;
                    }

                    int equals = setting!.IndexOf('=', StringComparison.Ordinal);
                    if (equals <= 0)
                    {
                        error = $"--net needs FIELD=VALUE, not '{setting}'.";
                        return null;
                    }

                    result = result with { NetSettings = [.. result.NetSettings, new(setting[..equals], setting[(equals + 1)..])] };
                    break;
                case "--data-dir" or "--assets-dir" or "--screenshot" or "--scene":
                    if (!TryValue(args, ref i, out string? value, out error))
                    {
                        return null;
                    }

                    if (value!.Trim().Length == 0)
                    {
                        // An empty folder would silently mean the user's own folders; an empty file name cannot be written.
                        error = $"{arg} needs {(arg == "--screenshot" ? "a file name" : arg == "--scene" ? "a scene name" : "a folder")}, not an empty value.";
                        return null;
                    }

                    result = arg switch
                    {
                        "--data-dir" => result with { DataDir = value },
                        "--assets-dir" => result with { AssetsDir = value },
                        "--screenshot" => result with { ScreenshotPath = value },
                        _ => result with { Scene = value! },
                    };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }

        if (result.Help)
        {
            return result;
        }

        if (result.Headless && result.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return null;
        }

        if (result.Headless && result.Frames == 0)
        {
            error = "--headless needs --frames N.";
            return null;
        }

        if (result.ExitAfterFirstFrame)
        {
            if (result.Headless || result.Frames != 0 || result.ScreenshotPath is not null)
            {
                error = "--exit-after-first-frame times a window's first frame alone; leave out --headless, --frames and --screenshot.";
                return null;
            }

            result = result with { Frames = 1 };
        }

        if (result.ExitWhenInteractive)
        {
            if (result.ExitAfterFirstFrame || result.Headless || result.Frames != 0 || result.ScreenshotPath is not null || result.Scene != "game")
            {
                error = "--exit-when-interactive times the game's launch in a window alone; leave out --exit-after-first-frame, --headless, --frames, --screenshot and --scene.";
                return null;
            }
        }

        if (result.ScreenshotPath is not null && result.Frames == 0)
        {
            result = result with { Frames = 30 };
        }

        return result;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string? value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{args[i]} needs a value.";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }
}
