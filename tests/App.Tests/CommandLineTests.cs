/*
 * Pins how command-line arguments become a CommandLine, how bad ones are refused, and how a run's
 * choices reach its world. The tests call CommandLine.Parse, which gives back the options with a
 * null error, or null with one message. One test goes on through Program.ProvideRunOptions into a
 * TestHost's world, and another through Program.Main to its exit codes. Messages are compared with
 * the parser's own wording, so a text changed there has to change here too.
 */
using Nonogram.Testing;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Localisation;

namespace App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreReadWithTheirValues()
    {
        // Parse gives null when it refuses the line, which the `!` hides from the compiler.
        // Asserting the error first therefore makes a refusal show its message, not a null
        // reference.
        CommandLine options = CommandLine.Parse(["--headless", "--frames", "12", "--data-dir", "d", "--assets-dir", "a", "--scene", "gallery", "--verbose"], out string? error)!;
        Assert.Null(error);
        // The whole object is compared by value, so an option that the line leaves out must also
        // equal its default in a new CommandLine.
        Assert.Equal(new CommandLine { Headless = true, Frames = 12, DataDir = "d", AssetsDir = "a", Scene = "gallery", Verbose = true }, options);
    }

    /// <summary>
    /// Two codes lead to Indonesian: "id" and "IN", the latter also showing that a code in capitals
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("de", VarnokFramework.Localisation.AllLanguage.German)]
    [InlineData("IN", VarnokFramework.Localisation.AllLanguage.Indonesian)]
    [InlineData("id", VarnokFramework.Localisation.AllLanguage.Indonesian)]
    [InlineData("ja", VarnokFramework.Localisation.AllLanguage.Japanese)]
    public void LangAndMuteChooseThisRunsLanguageAndSilence(string code, VarnokFramework.Localisation.AllLanguage language)
    {
        CommandLine options = CommandLine.Parse(["--lang", code, "--mute"], out string? error)!;
        Assert.Null(error);
        Assert.Equal((language, true), (options.Language, options.Mute));
        // With no arguments the language is Unknown, not some default language, so a run that
        // chose none can be told from one that did.
        Assert.Equal((VarnokFramework.Localisation.AllLanguage.Unknown, false), (CommandLine.Parse([], out _)!.Language, CommandLine.Parse([], out _)!.Mute));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("sdl")]
    [InlineData("raylib")]
    public void TheBackendOptionNamesTheWindowLibraryOrLeavesItToTheSetting(string? backend)
    {
        // A null case leaves the option out altogether. Backend then stays null, which keeps "not
        // given" apart from either library's name.
        CommandLine options = CommandLine.Parse(backend is null ? [] : ["--backend", backend], out string? error)!;
        Assert.Null(error);
        Assert.Equal(backend, options.Backend);
    }

    /// <summary>
    /// Unlike the backend, a renderer left out and "auto" give the same value, so later code cannot
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(null, Engine.Sdl.SdlRenderDriver.Auto)]
    [InlineData("auto", Engine.Sdl.SdlRenderDriver.Auto)]
    [InlineData("opengl", Engine.Sdl.SdlRenderDriver.OpenGL)]
    [InlineData("software", Engine.Sdl.SdlRenderDriver.Software)]
    public void TheRendererOptionChoosesWhatDrawsTheSdlWindow(string? renderer, Engine.Sdl.SdlRenderDriver expected)
    {
        CommandLine options = CommandLine.Parse(renderer is null ? [] : ["--renderer", renderer], out string? error)!;
        Assert.Null(error);
        Assert.Equal(expected, options.Renderer);
    }

    [Fact]
    public void TimingTheFirstFrameStopsAfterIt()
    {
        CommandLine options = CommandLine.Parse(["--exit-after-first-frame"], out _)!;
        // The switch sets Frames to 1 by itself; giving --frames beside it is refused, as a row of
        // the bad options below shows.
        Assert.Equal((true, 1), (options.ExitAfterFirstFrame, options.Frames));
    }

    [Fact]
    public void AScreenshotWithoutAFrameCountTakesFrameThirty()
    {
        CommandLine options = CommandLine.Parse(["--screenshot", "out.png"], out _)!;
        Assert.Equal(("out.png", 30), (options.ScreenshotPath, options.Frames));
    }

    /// <summary>
    /// Each row holds the message first, then the arguments. Where two are wrong, the leftmost is
    /// reported: "--frames x --bogus" complains of 'x', "--bogus --frames x" of '--bogus'. An
    /// option's name is not taken as the value before it ("--frames --headless" lacks a value), but
    /// "-3" is, and then fails the range. A switch takes no value, so the "true" after --headless
    /// is read as an unknown option.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'.", "--fast")]
    [InlineData("--frames needs a value.", "--frames")]
    [InlineData("--frames needs a value.", "--frames", "--headless")]
    [InlineData("--frames needs a positive whole number, not '0'.", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'.", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not 'ten'.", "--frames", "ten")]
    [InlineData("--headless needs --frames N.", "--headless")]
    [InlineData("--screenshot needs a window; leave out --headless.", "--headless", "--frames", "2", "--screenshot", "x.png")]
    [InlineData("--data-dir needs a value.", "--data-dir")]
    [InlineData("--data-dir needs a value.", "--data-dir", "--mute")]
    [InlineData("--frames needs a positive whole number, not 'x'.", "--frames", "x", "--bogus")]
    [InlineData("Unknown option '--bogus'.", "--bogus", "--frames", "x")]
    [InlineData("Unknown option 'true'.", "--headless", "true")]
    [InlineData("--net needs FIELD=VALUE, not 'geoHost'.", "--net", "geoHost")]
    [InlineData("--data-dir needs a folder, not an empty value.", "--data-dir", "")]
    [InlineData("--assets-dir needs a folder, not an empty value.", "--assets-dir", " ")]
    [InlineData("--screenshot needs a file name, not an empty value.", "--screenshot", "")]
    [InlineData("--scene needs a scene name, not an empty value.", "--scene", "")]
    [InlineData("--app-mode needs debug or release, not 'beta'.", "--app-mode", "beta")]
    [InlineData("--backend needs a value.", "--backend")]
    [InlineData("--backend needs sdl or raylib, not 'glfw'.", "--backend", "glfw")]
    [InlineData("--renderer needs auto, opengl or software, not 'vulkan'.", "--renderer", "vulkan")]
    [InlineData("--lang needs a value.", "--lang")]
    [InlineData("--lang needs one of en, es, id, pt, fr, de, ja, not 'vi'.", "--lang", "vi")]
    [InlineData("--lang needs one of en, es, id, pt, fr, de, ja, not 'zz'.", "--lang", "zz")]
    [InlineData("--exit-after-first-frame times a window's first frame alone; leave out --headless, --frames and --screenshot.", "--exit-after-first-frame", "--frames", "3")]
    [InlineData("--exit-when-interactive times the game's launch in a window alone; leave out --exit-after-first-frame, --headless, --frames, --screenshot and --scene.", "--exit-when-interactive", "--scene", "board")]
    [InlineData("--exit-when-interactive times the game's launch in a window alone; leave out --exit-after-first-frame, --headless, --frames, --screenshot and --scene.", "--exit-when-interactive", "--exit-after-first-frame")]
    public void BadOptionsAreRefusedWithTheReason(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void TheRunsChoicesReachItsWorldAndAWorldGivenNoneHasTheDefaults()
    {
        CommandLine options = CommandLine.Parse(["--lang", "de", "--mute", "--app-mode", "debug", "--ads", "fill=0.25,latency=3"], out _)!;
        // StandIn.Settings is read without naming a world, so this host is disposed before the
        // plain one below is made and its settings are read.
        using (var t = new TestHost())
        {
            Program.ProvideRunOptions(t.World, options);
            Assert.Equal(new RunOptions { Language = AllLanguage.German, Muted = true, AppMode = AppConfig.APP_MODE.DebugMode }, RunOptions.Of(t.World));
            Assert.Equal((0.25, 3.0), (StandIn.Settings.Fill, StandIn.Settings.Latency));
            // The world holds the very settings object that was parsed, not an equal copy.
            Assert.Same(options.Ads, StandInRun.For(t.World).Settings);
        }

        using var plain = new TestHost();
        // A world given no options answers with the shared Default instance; the next line pins
        // what that instance holds.
        Assert.Same(RunOptions.Default, RunOptions.Of(plain.World));
        Assert.Equal(new RunOptions { Language = AllLanguage.Unknown, Muted = false, AppMode = null }, RunOptions.Default);
        Assert.Equal(StandInSettings.Default, StandIn.Settings);
    }

    [Fact]
    public void TheAdsOptionSetsTheStandInsAndNamesItsFault()
    {
        CommandLine options = CommandLine.Parse(["--ads", "fill=0.8,latency=1.5,fail-show=0.1,earn=before"], out _)!;
        Assert.Equal((0.8, 1.5, 0.1), (options.Ads.Fill, options.Ads.Latency, options.Ads.FailShow));
        // A fill of 0.8 is accepted above and 2 is refused. The message is compared only by its
        // start, the option and the faulty pair, so the explanation after it may be reworded
        // freely.
        Assert.Null(CommandLine.Parse(["--ads", "fill=2"], out string? error));
        Assert.StartsWith("--ads: 'fill=2'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpWinsOverEverythingElse()
    {
        // "--headless" alone is refused for want of --frames, so this line parses only because
        // help is looked at before such checks.
        Assert.True(CommandLine.Parse(["--headless", "--help"], out _)!.Help);
        Assert.Equal(0, Program.Main(["--help"]));
        // Main returns 2 for a line it refuses and 0 for help, so a calling script can tell them
        // apart.
        Assert.Equal(2, Program.Main(["--nonsense"]));
    }

    [Fact]
    public void AValueGivenTwiceCountsLastAndNetSettingsKeepTheirOrder()
    {
        // A repeated --frames replaces the earlier value, while each --net adds to a list in the
        // order given, not sorted: b stays before a. A setting is cut at its first '=', so "a=x=1"
        // is the field "a" with the value "x=1".
        CommandLine options = CommandLine.Parse(["--frames", "3", "--net", "b=2", "--frames", "4", "--net", "a=x=1", "--headless"], out string? error)!;
        Assert.Null(error);
        Assert.Equal(4, options.Frames);
        Assert.Equal([new("b", "2"), new("a", "x=1")], options.NetSettings);
    }

    [Fact]
    public void HelpNamesEveryOptionWithItsText()
    {
        string usage = CommandLine.Usage;
        foreach (string option in new[]
        {
            "--scene <NAME>", "--app-mode <MODE>", "--data-dir <DIR>", "--assets-dir <DIR>", "--headless", "--frames <N>", "--level <N>",
            "--screenshot <FILE>", "--net <FIELD=VALUE>", "--lang <CODE>", "--mute", "--ads <K=V,...>", "--exit-after-first-frame",
            "--exit-when-interactive", "--verbose", "-h, --help",
        })
        {
            Assert.Contains(option, usage, StringComparison.Ordinal);
        }

        Assert.Contains("keep saves and settings under DIR (or set NONOGRAM_DATA_DIR)", usage, StringComparison.Ordinal);
        // Reply carries the text that answers the line in place of a run; for -h that is the
        // usage, letter for letter.
        Assert.Equal(usage, CommandLine.Parse(["-h"], out _)!.Reply);
    }

    [Fact]
    public void AShellAskingForCompletionsGetsTheMatchingOptions()
    {
        // The "[suggest]" directive asks for completions of the word after it. They come back in
        // Reply, one to a line; trimming takes off a carriage return, but an empty line would stay
        // as an entry and fail the comparison.
        string[] completions = CommandLine.Parse(["[suggest]", "--sc"], out string? error)!.Reply!.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Null(error);
        Assert.Equal(["--scene", "--screenshot"], completions);
    }
}
