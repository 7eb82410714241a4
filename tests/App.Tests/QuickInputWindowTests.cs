using System.Numerics;
using App.Scenes;
using MainGame.Defines;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>
/// Input as quick as synthetic clicks, touchpad taps and remote desktops send it, in the SDL
/// window: a press and release with no time between them, and a key held until it repeats.
/// </summary>
public sealed class QuickInputWindowTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-quick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        UIDataTable.Clear();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Fact]
    public void QuickClicksOnAButtonAndOnCellsAllCount()
    {
        // Where level 7's cells to fill lie in a 540 x 960 window, laid out headless.
        Vector2[] cells = HeadlessBoard.Read(7, (panel, centre) => panel.CurrentMap!.LevelTiles
            .Where(c => c.AnswerType == InputType.Square && !c.BeSure)
            .Take(12)
            .Select(c => centre(c.SceneObject))
            .ToArray());

        // Level 6 opens; a quick click on "Next" (60 + 2 * 330 + 150, 140 + 55 canvas units, half
        // in pixels) opens level 7, whose cells then get a quick click each.
        string clicks = string.Join(' ', cells.Select(c => FormattableString.Invariant($"mousemove --window $wid {c.X:F0} {c.Y:F0} click 1")));
        string shot = Path.Combine(m_dir, "quick.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            $"sleep 2.5; xdotool mousemove --window $wid 435 97 click 1; sleep 0.8; xdotool {clicks}; sleep 0.5",
            "--backend", "sdl", "--scene", "board", "--level", "6", "--screenshot", shot, "--frames", "480", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        var filled = (Palette.Filled.R, Palette.Filled.G, Palette.Filled.B);
        int counted = cells.Count(c => image[(int)c.X, (int)c.Y] == filled);
        Assert.Equal(cells.Length, counted);
    }

    /// <summary>xdotool actions against the input sandbox in a backend's window, and the fewest event lines it must list.</summary>
    public static TheoryData<string, string, string, int> QuickDeviceActions() => new()
    {
        // A move, then three presses and releases of the right button with nothing between them.
        { "quick right clicks", "sdl", "xdotool mousemove --window $wid 300 700; sleep 0.3; xdotool click 3 click 3 click 3", 7 },

        // The arrow held for over a second repeats until the list is full: by the system's repeat in
        // SDL, by the engine's in raylib, which reports none.
        { "a held arrow key", "sdl", "xdotool mousemove --window $wid 300 700; sleep 0.3; xdotool keydown Left; sleep 1.5; xdotool keyup Left", InputSandbox.EventsShown },
        { "a held arrow key", "raylib", "xdotool mousemove --window $wid 300 700; sleep 0.3; xdotool keydown Left; sleep 1.5; xdotool keyup Left", InputSandbox.EventsShown },
    };

    [Theory]
    [MemberData(nameof(QuickDeviceActions))]
    public void TheInputSandboxListsEveryQuickEvent(string what, string backend, string actions, int fewestLines)
    {
        string shot = Path.Combine(m_dir, "input.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "sleep 1; " + actions + "; sleep 0.3",
            "--backend", backend, "--scene", "input", "--screenshot", shot, "--frames", "240", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        int lines = WindowTests.EventLines(PngImage.Load(shot));
        Assert.True(lines >= fewestLines, $"{what} ({backend}): {lines} events listed, at least {fewestLines} expected");
    }
}
