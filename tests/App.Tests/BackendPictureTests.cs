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
        var shots = new Dictionary<string, PngImage>();
        foreach (string backend in ProgramRunner.BackendNames)
        {
            string shot = Path.Combine(m_dir, backend + ".png");
            string data = Path.Combine(m_dir, "data-" + backend);
            KeepWindow(data);
            string[] args = [.. options, "--backend", backend, "--mute", "--screenshot", shot, "--data-dir", data];
            (int exit, string output) = actions.Length == 0
                ? ProgramRunner.Run(window: true, args)
                : ProgramRunner.RunWithDeviceActions(actions, args);
            Assert.True(exit == 0, output);
            shots[backend] = PngImage.Load(shot);
        }

        PngImage sdl = shots["sdl"], raylib = shots["raylib"];
        Assert.Equal((raylib.Width, raylib.Height), (sdl.Width, sdl.Height));
        int differing = 0, inked = 0;
        (byte R, byte G, byte B) background = raylib[2, raylib.Height - 2];
        for (int y = 0; y < sdl.Height; y++)
        {
            for (int x = 0; x < sdl.Width; x++)
            {
                differing += sdl[x, y] != raylib[x, y] ? 1 : 0;
                inked += raylib[x, y] != background ? 1 : 0;
            }
        }

        int pixels = sdl.Width * sdl.Height;

        // Two empty windows would match too: the picture must have something drawn on it.
        Assert.True(inked > pixels / 100, $"{what}: only {inked} pixels drawn");
        double percent = 100.0 * differing / pixels;
        Assert.True(percent <= MostDiffering, string.Create(CultureInfo.InvariantCulture, $"{what}: {differing} pixels ({percent:0.###} %) differ"));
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
