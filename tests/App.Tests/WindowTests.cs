using System.Globalization;
using System.Text.RegularExpressions;
using App.Scenes;
using Engine.Drawing;
using Engine.InputSystem;
using Nonogram.Testing;

namespace App.Tests;

/// <summary>The real window, under a virtual screen where there is no display.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>The built program, and the published native one when it has been made, on each window library.</summary>
    public static TheoryData<string, string> Builds()
    {
        var builds = new TheoryData<string, string>();
        foreach (string backend in ProgramRunner.BackendNames)
        {
            builds.Add("plain", backend);
            if (ProgramRunner.PublishedProgram is not null)
            {
                builds.Add("published", backend);
            }
        }

        return builds;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TheProgramStartsTheGameAndAFreshInstallShowsTheFrameOverLevelOne(string build, string backend)
    {
        string shot = Path.Combine(m_dir, "game.png");
        string? program = build == "published" ? ProgramRunner.PublishedProgram : null;
        (int exit, string output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--backend", backend, "--screenshot", shot, "--frames", "90", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);
        Assert.Contains("start game:Start", output, StringComparison.Ordinal);

        PngImage image = PngImage.Load(shot);

        // The main panel's white bar across the top, with the level's label in dark ink at its middle.
        Assert.Equal((255, 255, 255), image[image.Width - 10, 10]);
        int ink = 0;
        for (int y = 20; y < 70; y++)
        {
            for (int x = 200; x < 340; x++)
            {
                ink += IsDark(image[x, y]) ? 1 : 0;
            }
        }

        Assert.True(ink > 100, $"the level's label should have ink, found {ink} dark pixels");

        // Below the bar, the paper of the frame shows beside the board.
        Assert.Equal((0xF5, 0xF1, 0xE8), image[3, 700]);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TimedLaunchesStopAtTheFirstFrameAndAtTheFirstFrameTheFirstPanelTakesATap(string build, string backend)
    {
        string? program = build == "published" ? ProgramRunner.PublishedProgram : null;
        (int exit, string output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--backend", backend, "--exit-after-first-frame", "--data-dir", Path.Combine(m_dir, "first"));
        Assert.True(exit == 0, output);
        Assert.Matches(@"(?m)^first frame drawn at \d+\.\d{6}$", output);

        // A fresh install reaches its board; started again, the player is shown the entry.
        foreach (string panel in new[] { "board", "entry" })
        {
            (exit, output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--backend", backend, "--exit-when-interactive", "--data-dir", Path.Combine(m_dir, "launch"));
            Assert.True(exit == 0, output);
            Match line = Regex.Match(output, @"(?m)^interactive (\w+) drawn at \d+\.\d{6}, (\d+) bytes allocated, frame (\d+)$");
            Assert.True(line.Success, output);
            Assert.Equal(panel, line.Groups[1].Value);

            // Not the logo's frame: the start-up runs its phases over several frames before the panel opens.
            Assert.True(int.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture) > 3, output);
            Assert.True(long.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) > 0, output);
        }
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TheTitleSceneScreenshotShowsTheGridWhereItBelongs(string build, string backend)
    {
        string shot = Path.Combine(m_dir, "title.png");
        string? program = build == "published" ? ProgramRunner.PublishedProgram : null;
        (int exit, string output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--backend", backend, "--scene", "title", "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Where the title scene lays out its grid and title in a window of this size.
        (RectF grid, RectF title) = LayoutOfTheTitleScene(image.Width, image.Height);
        int left = (int)grid.X, top = (int)grid.Y, cell = (int)(grid.Width / TitleGrid.Size);
        var background = image[5, 5];
        Assert.Equal((0xF5, 0xF1, 0xE8), background);
        for (int row = 0; row < TitleGrid.Size; row++)
        {
            for (int column = 0; column < TitleGrid.Size; column++)
            {
                Assert.Equal((255, 255, 255), image[left + (column * cell) + (cell / 2), top + (row * cell) + (cell / 2)]);
            }
        }

        // Grid lines are dark; the space above the grid is background except where the title has ink.
        Assert.True(IsDark(image[left + 1, top + (cell / 2)]));
        Assert.True(IsDark(image[left + cell, top + (cell / 2)]));
        Assert.Equal(background, image[5, top - 10]);
        int titleInk = 0, inkLeft = image.Width, inkRight = -1;
        for (int y = (int)title.Y; y < (int)title.Bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (IsDark(image[x, y]))
                {
                    titleInk++;
                    inkLeft = Math.Min(inkLeft, x);
                    inkRight = Math.Max(inkRight, x);
                }
            }
        }

        Assert.True(titleInk > 500, $"the title should have ink, found {titleInk} dark pixels");

        // The window draws text at the size the engine measured it: the title's ink fills its
        // measured, centred box rather than a smaller one.
        Assert.InRange(inkRight - inkLeft, title.Width * 0.9f, title.Width * 1.02f);
        Assert.InRange((inkLeft + inkRight) / 2f, title.Center.X - 8, title.Center.X + 8);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TheResourcesSandboxShowsTheSpritesOfThePanelLoadedFromItsArchive(string build, string backend)
    {
        // The native build reads the archive table through its registered record classes: a table
        // that failed to load would leave the panel, and so its star and heart, undrawn.
        string shot = Path.Combine(m_dir, "resources.png");
        string? program = build == "published" ? ProgramRunner.PublishedProgram : null;
        (int exit, string output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--backend", backend, "--scene", "resources", "--screenshot", shot, "--frames", "120", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        int Count(int left, int right, Func<(byte R, byte G, byte B), bool> match) =>
            Enumerable.Range(left, right - left).Sum(x => Enumerable.Range(150, 130).Count(y => match(image[x, y])));
        Assert.True(Count(120, 270, c => c.R > 200 && c.G > 150 && c.B < 100) > 1000, "the star should be drawn");
        Assert.True(Count(270, 420, c => c.R > 200 && c.G < 120 && c.B < 130) > 1000, "the heart should be drawn");
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheInputSandboxShowsARightButtonHeldAndTheEventsOfTheDevices(string backend)
    {
        // The right button is pressed and kept down, and a key tapped, while the window runs its
        // frames; the screenshot of the last frame shows the right lamp lit and the events listed.
        string shot = Path.Combine(m_dir, "input.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "xdotool mousemove --window $wid 300 700 mousedown 3; xdotool key --window $wid F5",
            "--backend", backend, "--scene", "input", "--screenshot", shot, "--frames", "240", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);

        // A lamp's corner, clear of its label; canvas units are half pixels in a 540 x 960 window.
        var lit = (VarnokFramework.UI.Palette.Filled.R, VarnokFramework.UI.Palette.Filled.G, VarnokFramework.UI.Palette.Filled.B);
        (int, int) Corner(PointerButton b) => ((int)((InputScene.LampLeft[(int)b] + 10) / 2), (int)((InputScene.LampTop + 10) / 2));
        Assert.Equal(lit, image[Corner(PointerButton.Right).Item1, Corner(PointerButton.Right).Item2]);
        Assert.NotEqual(lit, image[Corner(PointerButton.Left).Item1, Corner(PointerButton.Left).Item2]);
        Assert.NotEqual(lit, image[Corner(PointerButton.Middle).Item1, Corner(PointerButton.Middle).Item2]);

        // The event list has a line of ink per event: at least the move, the right press, and the
        // key's down and up.
        Assert.InRange(EventLines(image), 4, InputSandbox.EventsShown);
    }

    /// <summary>The lines of ink in the input sandbox's list of events.</summary>
    internal static int EventLines(PngImage image)
    {
        int lines = 0;
        bool inLine = false;
        for (int y = (int)(InputScene.EventsTop / 2); y < image.Height; y++)
        {
            bool ink = Enumerable.Range(30, 250).Any(x => IsDark(image[x, y]));
            lines += ink && !inLine ? 1 : 0;
            inLine = ink;
        }

        return lines;
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheAdvertsSandboxShowsTheBannerAsAStripAcrossTheBottom(string backend)
    {
        // "Banner at banner0" is the third button: (60 + 232, 380 + 55) canvas units, half that in pixels.
        string shot = Path.Combine(m_dir, "ads.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "sleep 1; xdotool mousemove --window $wid 146 217 mousedown 1 sleep 0.2 mouseup 1",
            "--backend", backend, "--scene", "ads", "--ads", "latency=0", "--screenshot", shot, "--frames", "300", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        var strip = (SdkAdapter.Platform.BannerView.StripColor.R, SdkAdapter.Platform.BannerView.StripColor.G, SdkAdapter.Platform.BannerView.StripColor.B);
        int height = 0;
        while (height < image.Height && image[536, image.Height - 1 - height] == strip)
        {
            height++;
        }

        // 54 units of a 360-unit-wide screen, at 540 pixels wide.
        Assert.InRange(height, 80, 82);
        Assert.Equal((0xF5, 0xF1, 0xE8), image[536, image.Height - 1 - height - 3]);
        Assert.True(Enumerable.Range(120, 300).Count(x => image[x, image.Height - 40].R > 200) > 20, "the banner's text should be drawn");
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void OnA1366By768ScreenTheFirstWindowFitsTheUsableHeightWithEveryControlOfTheBoardOnScreen(string backend)
    {
        string shot = Path.Combine(m_dir, "first.png");
        (int exit, string output) = ProgramRunner.RunOnScreen("1366x768", "xdotool getwindowgeometry $wid", "--backend", backend, "--screenshot", shot, "--frames", "90", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        // The usable area as each backend knows it: raylib cannot read it and leaves a panel's strip
        // below; SDL reads the desktop's, and the virtual screen has no panel.
        Match fitted = Regex.Match(output, @"Window: (\d+) x (\d+) at \((\d+), (\d+)\), fitted to the usable (\d+ x \d+ at \(\d+, \d+\))\.");
        Assert.True(fitted.Success, output);
        Assert.Equal(backend == "raylib" ? "1366 x 720 at (0, 0)" : "1366 x 768 at (0, 0)", fitted.Groups[5].Value);
        int usableHeight = backend == "raylib" ? 720 : 768;

        // As tall as the usable area less a title bar's 40 pixels, 9:16, centred across the screen.
        int height = usableHeight - 40, width = (int)Math.Round(height * 9 / 16.0);
        int[] place = [.. Enumerable.Range(1, 4).Select(i => int.Parse(fitted.Groups[i].Value, CultureInfo.InvariantCulture))];
        Assert.Equal([width, height, (1366 - width) / 2, 40], place);

        // The window really is there, and its first frame already had its place: no jump.
        Assert.Contains($"Position: {(1366 - width) / 2},40", output, StringComparison.Ordinal);
        Assert.Contains($"Geometry: {width}x{height}", output, StringComparison.Ordinal);
        PngImage image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        // The controls below the board, in canvas units of 1080 x 1920 scaled to the window: the
        // tutorial's "Let's go!" (left of its label), the middle heart, the fill switch's square and
        // the hint button.
        float scale = image.Width / 1080f;
        (int, int) At(float x, float y) => ((int)(x * scale), (int)(y * scale));
        var filled = VarnokFramework.UI.Palette.Filled;
        var heart = VarnokFramework.UI.Palette.Heart;
        foreach ((string what, (int X, int Y) at, Engine.Drawing.Color colour) in new[]
        {
            ("the tutorial's button", At(340, 1295), filled),
            ("the middle heart", At(540, 1510), heart),
            ("the fill switch", At(430, 1650), filled),
            ("the hint button", At(760, 1700), filled),
        })
        {
            (byte r, byte g, byte b) = image[at.X, at.Y];
            Assert.True(Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 40, $"{what} at {at} shows ({r}, {g}, {b})");
        }
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void F11MakesTheWindowFillTheScreenAndTheNextStartOpensItFullScreen(string backend)
    {
        string shot = Path.Combine(m_dir, "full.png");
        string data = Path.Combine(m_dir, "data");
        (int exit, string output) = ProgramRunner.RunOnScreen("1366x768", "sleep 1; xdotool key --window $wid F11", "--backend", backend, "--screenshot", shot, "--frames", "240", "--data-dir", data);
        Assert.True(exit == 0, output);
        PngImage image = PngImage.Load(shot);
        Assert.Equal((1366, 768), (image.Width, image.Height));
        Assert.Contains("\"window_fullscreen\": {\n    \"int\": 1", File.ReadAllText(Path.Combine(data, "config", "settings.json")), StringComparison.Ordinal);

        (exit, output) = ProgramRunner.RunOnScreen("1366x768", ":", "--backend", backend, "--screenshot", shot, "--frames", "60", "--data-dir", data);
        Assert.True(exit == 0, output);
        image = PngImage.Load(shot);
        Assert.Equal((1366, 768), (image.Width, image.Height));
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void WithoutADisplayTheWindowFailsWithOneClearLine(string backend)
    {
        (int exit, string output) = ProgramRunner.Run(window: true, withoutDisplay: true, "--backend", backend, "--frames", "1", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.Equal(1, exit);
        Assert.Equal("nonogram: No window could be opened: no display is available. Set DISPLAY, run under xvfb-run, or use --headless.", output.Trim());
    }

    /// <summary>The stored "backend" setting, the --backend option, and the window library that opens.</summary>
    [Theory]
    [InlineData(null, null, "sdl")]
    [InlineData("raylib", null, "raylib")]
    [InlineData("sdl", null, "sdl")]
    [InlineData("nonsense", null, "sdl")]
    [InlineData("raylib", "sdl", "sdl")]
    public void TheSettingChoosesTheWindowLibraryUnlessTheCommandLineDoes(string? stored, string? option, string opened)
    {
        string dir = Path.Combine(m_dir, "choice");
        if (stored is not null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "config"));
            File.WriteAllText(Path.Combine(dir, "config", "settings.json"), $$$"""{"{{{Program.BackendSetting}}}": {"string": "{{{stored}}}"}}""");
        }

        string[] args = option is null ? ["--scene", "title", "--frames", "2"] : ["--backend", option, "--scene", "title", "--frames", "2"];
        (int exit, string output) = ProgramRunner.Run(window: true, [.. args, "--data-dir", dir]);
        Assert.True(exit == 0, output);

        // The SDL host names itself in one line; the raylib host says nothing of the kind.
        Assert.Equal(opened == "sdl", Regex.IsMatch(output, @"\[info\] SDL \d+\.\d+\.\d+ window through the '\w+' renderer\."));
        Assert.Equal(stored == "nonsense", output.Contains("names no window library ('nonsense'); sdl is used", StringComparison.Ordinal));
    }

    /// <summary>The grid and the title's measured box, as the program lays them out headless at this size.</summary>
    private static (RectF Grid, RectF Title) LayoutOfTheTitleScene(int width, int height)
    {
        using var t = new TestHost(width, height, Path.Combine(AppContext.BaseDirectory, "assets"));
        TitleGrid grid = TitleScene.Build(t.World);
        t.Host.Step();
        DrawCommand title = t.Host.Display.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        return (grid.GridRect, title.Rect);
    }

    private static bool IsDark((byte R, byte G, byte B) c) => c.R < 140 && c.G < 140 && c.B < 140;
}
