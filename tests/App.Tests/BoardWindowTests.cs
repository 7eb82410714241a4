using System.Numerics;
using Engine.Drawing;
using MainGame.Board;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>
/// The board played in the real window: crosses by the right button in the fill mode, and cells
/// filled and crossed from the keyboard. Level 6 (5 x 5) is ##.##, #####, .###., .###., .###.
/// </summary>
public sealed class BoardWindowTests : IDisposable
{
    private const int Level = 6;

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-board-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        UIDataTable.Clear();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheRightButtonCrossesByClickAndByDragInTheFillMode(string backend)
    {
        // The board opens in the fill mode: a left press on these cells would be a wrong fill (a
        // heart lost, and the cross shown only after the flash, with the mistake's sign).
        BoardLayout layout = LayOut();
        (int X, int Y) top = layout.Cell(0, 2), from = layout.Cell(2, 0), to = layout.Cell(4, 0);
        string shot = Path.Combine(m_dir, "crosses.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            $"sleep 2.5; xdotool mousemove --window $wid {top.X} {top.Y} mousedown 3 sleep 0.1 mouseup 3 sleep 0.3 "
                + $"mousemove --window $wid {from.X} {from.Y} mousedown 3 sleep 0.1 "
                + $"mousemove --window $wid {from.X} {(from.Y + to.Y) / 2} sleep 0.1 mousemove --window $wid {to.X} {to.Y} sleep 0.1 mouseup 3; sleep 0.3",
            "--backend", backend, "--scene", "board", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "360", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        foreach ((int line, int row) in new[] { (0, 2), (2, 0), (3, 0), (4, 0) })
        {
            AssertShows(image, layout.Cell(line, row), Palette.CrossInk, $"cell {line},{row} ({backend})");
        }

        // Untouched cells stay blank, the hearts are all there and the fill switch is still on.
        AssertBlank(image, layout.Cell(1, 0), $"cell 1,0 ({backend})");
        AssertBlank(image, layout.Cell(0, 3), $"cell 0,3 ({backend})");
        Assert.All(layout.Hearts, h => AssertShows(image, h, Palette.Heart, $"heart at {h} ({backend})"));
        AssertShows(image, layout.FillSwitch, Palette.Filled, $"the fill switch ({backend})");
    }

    [Fact]
    public void QuickRightClicksCrossEveryCellTheyReachInTheSdlWindow()
    {
        // A press and release with no time between them, as synthetic clicks and touchpad taps
        // send them, on each cell to cross: the SDL window reports every one (raylib drops them).
        BoardLayout layout = LayOut();
        (int Line, int Row)[] crosses = [(0, 2), (2, 0), (3, 0), (4, 0), (2, 4), (3, 4), (4, 4)];
        string clicks = string.Join(' ', crosses.Select(c => layout.Cell(c.Line, c.Row)).Select(p => $"mousemove --window $wid {p.X} {p.Y} click 3"));
        string shot = Path.Combine(m_dir, "quick.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            $"sleep 2.5; xdotool {clicks}; sleep 0.5",
            "--backend", "sdl", "--scene", "board", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "300", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        Assert.All(crosses, c => AssertShows(image, layout.Cell(c.Line, c.Row), Palette.CrossInk, $"cell {c.Line},{c.Row}"));
        Assert.All(layout.Hearts, h => AssertShows(image, h, Palette.Heart, $"heart at {h}"));
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheKeyboardFillsAndCrossesCellsUnderItsCursor(string backend)
    {
        // The first arrow shows the cursor on the top left cell; Z fills it. Right, then Space held
        // while moving down fills the second column (five of five); back up, right, and X crosses.
        BoardLayout layout = LayOut();
        string shot = Path.Combine(m_dir, "keys.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "sleep 2.5; for k in Down z Right; do xdotool key --window $wid $k; sleep 0.15; done; "
                + "xdotool keydown space; sleep 0.15; for i in 1 2 3 4; do xdotool key Down; sleep 0.15; done; xdotool keyup space; sleep 0.15; "
                + "for k in Up Up Up Up Right x; do xdotool key --window $wid $k; sleep 0.15; done; sleep 0.3",
            "--backend", backend, "--scene", "board", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "480", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        foreach ((int line, int row) in new[] { (0, 0), (0, 1), (1, 1), (2, 1), (3, 1), (4, 1) })
        {
            AssertShows(image, layout.Cell(line, row), Palette.Filled, $"cell {line},{row} ({backend})");
        }

        AssertShows(image, layout.Cell(0, 2), Palette.CrossInk, $"cell 0,2 ({backend})");
        AssertBlank(image, layout.Cell(1, 0), $"cell 1,0 ({backend})");
        AssertBlank(image, layout.Cell(1, 2), $"cell 1,2 ({backend})");
        Assert.All(layout.Hearts, h => AssertShows(image, h, Palette.Heart, $"heart at {h} ({backend})"));
    }

    private static void AssertShows(PngImage image, (int X, int Y) at, Color colour, string what)
    {
        (byte r, byte g, byte b) = image[at.X, at.Y];
        Assert.True(Near(image, at, colour), $"{what} at {at} shows ({r}, {g}, {b})");
    }

    // An unmarked cell: white, or lit as part of the line or column under the pointer or the cursor.
    private static void AssertBlank(PngImage image, (int X, int Y) at, string what)
    {
        (byte r, byte g, byte b) = image[at.X, at.Y];
        Assert.True(Near(image, at, Palette.Card) || Near(image, at, LevelTile.HighlightColor), $"{what} at {at} shows ({r}, {g}, {b}), not a blank cell");
    }

    private static bool Near(PngImage image, (int X, int Y) at, Color colour)
    {
        (byte r, byte g, byte b) = image[at.X, at.Y];
        return Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 40;
    }

    // Where level 6's cells, hearts and fill switch lie in the 540 x 960 window, laid out headless.
    private static BoardLayout LayOut() => HeadlessBoard.Read(Level, (panel, centre) =>
    {
        (int, int) Centre(Engine.Scene.SceneObject o)
        {
            Vector2 c = centre(o);
            return ((int)c.X, (int)c.Y);
        }

        var cells = panel.CurrentMap!.LevelTiles.ToDictionary(c => (c.Line, c.Row), c => Centre(c.SceneObject));
        return new BoardLayout(cells, [.. panel.Hearts.Select(Centre)], Centre(panel.SquareSwitch!.SceneObject));
    });

    private sealed record BoardLayout(Dictionary<(int Line, int Row), (int X, int Y)> Cells, (int X, int Y)[] Hearts, (int X, int Y) FillSwitch)
    {
        public (int X, int Y) Cell(int line, int row) => Cells[(line, row)];
    }
}
