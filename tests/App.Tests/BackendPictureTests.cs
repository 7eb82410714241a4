using System.Globalization;
using System.Numerics;
using App.Panels;
using Engine.Windowing;

namespace App.Tests;

/// <summary>
/// The two window libraries draw the same pictures: screenshots of the same moment (a screenshot
/// run's clock moves a frame at a time) differ in few pixels, and those only at text edges.
/// </summary>
public sealed class BackendPictureTests : IDisposable
{
    /// <summary>The most pixels, in percent of the picture, in which the two backends' screenshots may differ at all.</summary>
    private const double MostDiffering = 0.5;

    /// <summary>How far a channel of SDL's software picture may be from raylib's before the pixel counts as differing.</summary>
    private const int SoftwareTolerance = 64;

    /// <summary>The most pixels, in percent, in which SDL's software picture may differ clearly from raylib's.</summary>
    private const double MostDifferingInSoftware = MostDiffering;

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>The pictures compared: the xdotool actions played (none: "") and the program's options.</summary>
    public static TheoryData<string, string, string[]> Pictures()
    {
        static string Press(Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"xdotool mousemove --window $wid {at.X:F0} {at.Y:F0} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.4");
        Vector2 Button(string name) => PanelsScene.ButtonCentre(Array.IndexOf(PanelsScene.ButtonNames, name)) / 2f;
        return new()
        {
            { "the gallery", "", ["--scene", "gallery", "--frames", "30"] },

            // Level 29 is 15 x 15; a cell of its "2 2 2 4" row and one of its full row are filled.
            { "a 15 x 15 board in play", "sleep 2; " + Press(new Vector2(153, 460)) + "; " + Press(new Vector2(300, 517)), ["--scene", "board", "--level", "29", "--frames", "300"] },
            { "a dialog over a dimmed panel", "sleep 0.5; " + Press(Button("Auto")) + "; " + Press(Button("Dialog")), ["--scene", "panels", "--frames", "360"] },
            { "the logo", "", ["--frames", "3"] },
        };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void BothBackendsDrawTheSamePicture(string what, string actions, string[] options)
    {
        PngImage raylib = Shoot("raylib", actions, [.. options, "--backend", "raylib"]);
        PngImage sdl = Shoot("sdl", actions, [.. options, "--backend", "sdl", "--renderer", "opengl"]);
        PngImage software = Shoot("software", actions, [.. options, "--backend", "sdl", "--renderer", "software"]);

        // Two empty windows would match too: the picture must have something drawn on it.
        int pixels = raylib.Width * raylib.Height;
        (byte R, byte G, byte B) background = raylib[2, raylib.Height - 2];
        int inked = Differing(raylib, (_, _) => background, 0);
        Assert.True(inked > pixels / 100, $"{what}: only {inked} pixels drawn");

        Assert.Equal((raylib.Width, raylib.Height), (sdl.Width, sdl.Height));
        AssertAlike(what + ", SDL on OpenGL", Differing(raylib, (x, y) => sdl[x, y], 0), pixels, MostDiffering);

        // SDL's software renderer puts every quad on whole pixels and blends in whole levels,
        // where OpenGL samples between pixels: an edge may lie half a pixel over, and translucent
        // layers a level or two off. So a pixel of its picture differs only when no pixel within
        // one of it in raylib's is near its colour; a missing, moved or miscoloured part, or a
        // seam between slices, still differs.
        Assert.Equal((raylib.Width, raylib.Height), (software.Width, software.Height));
        AssertAlike(what + ", SDL in software", DifferingNearby(software, raylib, SoftwareTolerance), pixels, MostDifferingInSoftware);
    }

    private PngImage Shoot(string name, string actions, string[] options)
    {
        string shot = Path.Combine(m_dir, name + ".png");
        string data = Path.Combine(m_dir, "data-" + name);
        KeepWindow(data);
        string[] args = [.. options, "--mute", "--screenshot", shot, "--data-dir", data];
        (int exit, string output) = actions.Length == 0
            ? ProgramRunner.Run(window: true, args)
            : ProgramRunner.RunWithDeviceActions(actions, args);
        Assert.True(exit == 0, output);
        return PngImage.Load(shot);
    }

    // The pixels of the picture whose colour differs from the other's by more than the tolerance in some channel.
    private static int Differing(PngImage picture, Func<int, int, (byte R, byte G, byte B)> other, int tolerance)
    {
        int differing = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                (byte r, byte g, byte b) = picture[x, y];
                (byte R, byte G, byte B) o = other(x, y);
                differing += Math.Abs(r - o.R) > tolerance || Math.Abs(g - o.G) > tolerance || Math.Abs(b - o.B) > tolerance ? 1 : 0;
            }
        }

        return differing;
    }

    // The pixels of the picture none of whose neighbours in the other (itself and the eight around it) is within the tolerance of its colour.
    private static int DifferingNearby(PngImage picture, PngImage other, int tolerance)
    {
        int differing = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                (byte r, byte g, byte b) = picture[x, y];
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++)
                {
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int ox = Math.Clamp(x + dx, 0, other.Width - 1), oy = Math.Clamp(y + dy, 0, other.Height - 1);
                        (byte R, byte G, byte B) o = other[ox, oy];
                        near = Math.Abs(r - o.R) <= tolerance && Math.Abs(g - o.G) <= tolerance && Math.Abs(b - o.B) <= tolerance;
                    }
                }

                differing += near ? 0 : 1;
            }
        }

        return differing;
    }

    private static void AssertAlike(string what, int differing, int pixels, double most)
    {
        double percent = 100.0 * differing / pixels;
        Assert.True(percent <= most, string.Create(CultureInfo.InvariantCulture, $"{what}: {differing} pixels ({percent:0.###} %) differ"));
    }

    /// <summary>
    /// Where the player left the game's window, the same for both: a first window is fitted to the
    /// usable area, which raylib can only guess and SDL reads, so the two would open different
    /// windows. This place fits the virtual screen whatever either takes its usable area to be.
    /// </summary>
    private static void KeepWindow(string data)
    {
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), $$"""
            {
              "{{WindowKeeper.XKey}}": { "int": 388 },
              "{{WindowKeeper.YKey}}": { "int": 64 },
              "{{WindowKeeper.WidthKey}}": { "int": 504 },
              "{{WindowKeeper.HeightKey}}": { "int": 896 }
            }
            """);
    }
}
