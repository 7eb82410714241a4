using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Localisation;

namespace App;

/// <summary>
/// The program's options, parsed from the command line by System.CommandLine: "--help" (and
/// "-h") and the shells' completions come from there; each option's value is checked by its own
/// parser, so a fault names the option; the choices that only make sense together are checked
/// after. Adding an option is one field in <see cref="Syntax"/> and one line in <see cref="Parse"/>.
/// </summary>
public sealed record CommandLine
{
    // The languages with string tables; the others are replaced by English anyway.
    private static readonly AllLanguage[] s_playable =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    private static Syntax? s_syntax;
    private static string? s_usage;

    /// <summary>The help text: every option with what it does.</summary>
    public static string Usage => s_usage ??= Invoke(Options.Root.Parse(["--help"]));

    public bool Help { get; init; }

    /// <summary>What the program prints and then stops with exit code 0 (the help, or the completions a shell asked for); null for a run.</summary>
    public string? Reply { get; init; }

    public bool Headless { get; init; }

    public int Frames { get; init; }

    public string? DataDir { get; init; }

    public string? AssetsDir { get; init; }

    public string? ScreenshotPath { get; init; }

    public string Scene { get; init; } = "game";

    /// <summary>The mode of this run (--app-mode); null keeps the configured one.</summary>
    public AppConfig.APP_MODE? AppMode { get; init; }

    public bool Verbose { get; init; }

    /// <summary>The window library of this run (--backend: "sdl" or "raylib"); null leaves the choice to the setting.</summary>
    public string? Backend { get; init; }

    /// <summary>Which of SDL's renderers draws the SDL window (--renderer); by default the one that suits the machine.</summary>
    public Engine.Sdl.SdlRenderDriver Renderer { get; init; }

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

    private static Syntax Options => s_syntax ??= new Syntax();

    /// <summary>Parses the arguments; on a fault returns null with the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        Syntax o = Options;
        ParseResult parsed = o.Root.Parse(args);
        error = FirstError(parsed, args);
        if (error is not null)
        {
            return null;
        }

        if (parsed.Action is HelpAction)
        {
            return new CommandLine { Help = true, Reply = Usage };
        }

        if (parsed.Action is not null)
        {
            // A directive, such as the completions a shell asks for with [suggest].
            return new CommandLine { Reply = Invoke(parsed) };
        }

        var result = new CommandLine
        {
            Headless = parsed.GetValue(o.Headless),
            Verbose = parsed.GetValue(o.Verbose),
            Backend = parsed.GetValue(o.Backend),
            Renderer = parsed.GetValue(o.Renderer),
            Mute = parsed.GetValue(o.Mute),
            Language = parsed.GetValue(o.Lang),
            ExitAfterFirstFrame = parsed.GetValue(o.ExitAfterFirstFrame),
            ExitWhenInteractive = parsed.GetValue(o.ExitWhenInteractive),
            Level = parsed.GetValue(o.Level),
            Frames = parsed.GetValue(o.Frames),
            Ads = parsed.GetValue(o.Ads) ?? StandInSettings.Default,
            AppMode = parsed.GetValue(o.AppMode),
            NetSettings = parsed.GetValue(o.Net) is { Count: > 0 } net ? net : Array.Empty<KeyValuePair<string, string>>(),
            DataDir = parsed.GetValue(o.DataDir),
            AssetsDir = parsed.GetValue(o.AssetsDir),
            ScreenshotPath = parsed.GetValue(o.Screenshot),
            Scene = parsed.GetValue(o.Scene) ?? "game",
        };
        return Combined(result, out error);
    }

    // The choices that only make sense together, and the frame counts they imply.
    private static CommandLine? Combined(CommandLine result, out string? error)
    {
        error = null;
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

    // The fault of the earliest argument, as the option's parser or the unknown token names it.
    private static string? FirstError(ParseResult parsed, IReadOnlyList<string> args)
    {
        if (parsed.Errors.Count == 0)
        {
            return null;
        }

        string? first = null;
        int firstAt = int.MaxValue;
        foreach (ParseError fault in parsed.Errors)
        {
            (int at, string text) = fault.SymbolResult is OptionResult { IdentifierToken: { } option }
                ? (IndexOf(args, option.Value), fault.Message)
                : (int.MaxValue - 1, fault.Message);
            if (at < firstAt)
            {
                (first, firstAt) = (text, at);
            }
        }

        foreach (string token in parsed.UnmatchedTokens)
        {
            int at = IndexOf(args, token);
            if (at < firstAt)
            {
                (first, firstAt) = ($"Unknown option '{token}'.", at);
            }
        }

        return first;
    }

    private static int IndexOf(IReadOnlyList<string> args, string token)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == token)
            {
                return i;
            }
        }

        return int.MaxValue - 1;
    }

    private static string Invoke(ParseResult parsed)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>The options, each with its help text and the parser that checks its value.</summary>
    private sealed class Syntax
    {
        public readonly Option<string?> Scene = Text("--scene", "NAME", "a scene name",
            "start the scene NAME instead of the game: title, gallery, input, resources, shell, panels, ads, board");

        public readonly Option<AppConfig.APP_MODE?> AppMode = Value<AppConfig.APP_MODE?>("--app-mode", "MODE",
            "run this once in debug or release mode, whatever the configuration says", v => v switch
            {
                "debug" => (AppConfig.APP_MODE.DebugMode, null),
                "release" => (AppConfig.APP_MODE.ReleaseMode, null),
                _ => (null, $"--app-mode needs debug or release, not '{v}'."),
            });

        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "a folder", "keep saves and settings under DIR (or set NONOGRAM_DATA_DIR)");

        public readonly Option<string?> AssetsDir = Text("--assets-dir", "DIR", "a folder", "read the packaged assets from DIR (or set NONOGRAM_ASSETS_DIR)");

        public readonly Option<bool> Headless = Flag("--headless", "run without a window; needs --frames");

        public readonly Option<int> Frames = Value("--frames", "N", "stop after N frames", v => Positive("--frames", v));

        public readonly Option<int> Level = Value("--level", "N", "the level the board scene opens (default 2)", v => Positive("--level", v));

        public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "a file name", "save a PNG of the last frame to FILE, then stop (default 30 frames)");

        public readonly Option<List<KeyValuePair<string, string>>> Net = Values<KeyValuePair<string, string>>("--net", "FIELD=VALUE",
            "set one network setting (geoHost, geoKey, resWebUrl, ...; or NONOGRAM_NET_FIELD)", v =>
            {
                int equals = v.IndexOf('=', StringComparison.Ordinal);
                return equals > 0 ? (new KeyValuePair<string, string>(v[..equals], v[(equals + 1)..]), null) : (default, $"--net needs FIELD=VALUE, not '{v}'.");
            });

        public readonly Option<AllLanguage> Lang = Value<AllLanguage>("--lang", "CODE", "play in one language for this run: en, es, id, pt, fr, de, ja", v =>
        {
            AllLanguage language = I18NMgr.GetLanguageByCode(v.ToLowerInvariant());
            return Array.Exists(s_playable, l => l == language) ? (language, null) : (default, $"--lang needs one of en, es, id, pt, fr, de, ja, not '{v}'.");
        });

        public readonly Option<bool> Mute = Flag("--mute", "start with sound and music off for this run");

        public readonly Option<StandInSettings?> Ads = Value<StandInSettings?>("--ads", "K=V,...",
            "how the stand-in adverts and services behave, for example fill=0.8,latency=1.5,fail-show=0.1,earn=before "
            + "(keys: fill, latency, fail-load, fail-show, earn, watch, skip, close, paid, currency, seed, firebase, firebase-delay, store, update)",
            v => StandInSettings.TryParse(v, out StandInSettings settings, out string? fault) ? (settings, null) : (null, "--ads: " + fault));

        public readonly Option<bool> ExitAfterFirstFrame = Flag("--exit-after-first-frame", "stop once the first frame is drawn and print when, for timing launches");

        public readonly Option<bool> ExitWhenInteractive = Flag("--exit-when-interactive",
            "stop once the game's first panel takes a tap (a fresh install's board, else the entry) and print when, "
            + "with the bytes allocated until then, for timing launches");

        public readonly Option<string?> Backend = Value<string?>("--backend", "NAME",
            "the window library: sdl or raylib (default: the \"backend\" setting, else sdl)",
            v => v is "sdl" or "raylib" ? (v, null) : (null, $"--backend needs sdl or raylib, not '{v}'."));

        public readonly Option<Engine.Sdl.SdlRenderDriver> Renderer = Value<Engine.Sdl.SdlRenderDriver>("--renderer", "NAME",
            "what draws the SDL window: opengl, software, or auto (the default: opengl where there is a graphics device, else software)",
            v => v switch
            {
                "auto" => (Engine.Sdl.SdlRenderDriver.Auto, null),
                "opengl" => (Engine.Sdl.SdlRenderDriver.OpenGL, null),
                "software" => (Engine.Sdl.SdlRenderDriver.Software, null),
                _ => (default, $"--renderer needs auto, opengl or software, not '{v}'."),
            });

        public readonly Option<bool> Verbose = Flag("--verbose", "let the window library's own log lines through");

        public Syntax()
        {
            Root = new RootCommand("Nonogram: a picture-cross puzzle game.")
            {
                Scene, AppMode, DataDir, AssetsDir, Headless, Frames, Level, Screenshot, Net, Lang, Mute, Ads,
                ExitAfterFirstFrame, ExitWhenInteractive, Backend, Renderer, Verbose,
            };

            // The program has no version option; its version shows in the settings panel.
            for (int i = Root.Options.Count - 1; i >= 0; i--)
            {
                if (Root.Options[i] is VersionOption)
                {
                    Root.Options.RemoveAt(i);
                }
            }

            foreach (Option option in Root.Options)
            {
                if (option is HelpOption help)
                {
                    // A fixed width: the text reads the same in a terminal, a pipe and a test.
                    help.Description = "show this text";
                    help.Action = new HelpAction { MaxWidth = 100 };
                }
            }
        }

        public RootCommand Root { get; }

        private static Option<bool> Flag(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        // A text value that may not be empty (an empty folder would silently mean the user's own).
        private static Option<string?> Text(string name, string helpName, string what, string description) =>
            Value<string?>(name, helpName, description, v => v.Trim().Length > 0 ? (v, null) : (null, $"{name} needs {what}, not an empty value."));

        // One value; given twice, the last one counts. The reader gives the value, or the fault to show.
        private static Option<T> Value<T>(string name, string helpName, string description, Func<string, (T Value, string? Fault)> read)
        {
            var option = new Option<T>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrMore };
            option.CustomParser = result => result.Tokens.Count == 0 ? Missing<T>(result, name) : Read(result, result.Tokens[^1].Value, name, read);
            return option;
        }

        // Every occurrence's value, in order.
        private static Option<List<T>> Values<T>(string name, string helpName, string description, Func<string, (T Value, string? Fault)> read)
        {
            var option = new Option<List<T>>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrMore };
            option.CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return Missing<List<T>>(result, name);
                }

                var values = new List<T>(result.Tokens.Count);
                foreach (Token token in result.Tokens)
                {
                    values.Add(Read(result, token.Value, name, read));
                }

                return values;
            };
            return option;
        }

        private static T Missing<T>(ArgumentResult result, string name)
        {
            result.AddError($"{name} needs a value.");
            return default!;
        }

        private static T Read<T>(ArgumentResult result, string value, string name, Func<string, (T Value, string? Fault)> read)
        {
            // A value that looks like an option is a missing value, as "--data-dir --mute" is.
            if (value.StartsWith("--", StringComparison.Ordinal))
            {
                return Missing<T>(result, name);
            }

            (T parsed, string? fault) = read(value);
            if (fault is not null)
            {
                result.AddError(fault);
            }

            return parsed;
        }

        private static (int Value, string? Fault) Positive(string name, string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                ? (n, null)
                : (0, $"{name} needs a positive whole number, not '{value}'.");
    }
}
