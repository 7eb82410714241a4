/*
 * Exercises the gallery scene in two ways: one test builds it in a headless host and sends it a
 * tap and a drag, while the other runs the program in a window on each backend and counts dark
 * pixels in the screenshot it saves. Both turn canvas units into pixels by halving them. The
 * windowed run keeps its screenshot and data under one temporary directory, named afresh for each
 * test instance, which Dispose removes.
 */
using App.Gallery;
using Engine.Drawing;
using Engine.UI;
using Nonogram.Testing;

namespace App.Tests;

public sealed class GalleryTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and the headless test writes nothing here.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessTheButtonCountsAndADragMarksEachCellOnce()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        RectTransform canvas = GalleryScene.Build(t.World);
        t.Host.Step();

        // The button's centre: (60 + 210, 380 + 60) canvas units, half that in pixels.
        t.Host.Tap(135, 220);
        Assert.Equal("1 click", canvas.SceneObject.Find("Count")!.GetComponent<Text>()!.Value);

        // Across the first row of cells, from the first to the fourth.
        GalleryCell[] cells = [.. Enumerable.Range(0, 5).Select(i => canvas.SceneObject.Find($"Cells/Cell{i}")!.GetComponent<GalleryCell>()!)];
        RectF first = cells[0].GetComponent<Image>()!.RectTransform.ScreenRect(960);
        RectF fourth = cells[3].GetComponent<Image>()!.RectTransform.ScreenRect(960);
        t.Host.Drag(first.Center, fourth.Center, steps: 20);
        // The fifth cell lies past the release point, so it must stay unmarked.
        Assert.Equal([true, true, true, true, false], cells.Select(c => c.Marked));
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheWindowShowsTheJapaneseAndAccentedLinesWithInk(string backend)
    {
        string shot = Path.Combine(m_dir, "gallery.png");
        (int exit, string output) = ProgramRunner.Run(window: true, "--backend", backend, "--scene", "gallery", "--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("has no glyph", output, StringComparison.Ordinal);

        PngImage image = PngImage.Load(shot);
        // The regions below are fixed pixel rectangles, so the size is settled before any of them
        // is read.
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Canvas units are half pixels in a 540 x 960 window.
        int top = (int)(GalleryScene.JapaneseTop / 2f);
        int height = (int)(GalleryScene.LineHeight / 2f);
        int japanese = DarkPixels(image, 30, top, 480, height);
        int accented = DarkPixels(image, 30, top + height + 5, 480, height);
        Assert.True(japanese > 400, $"the Japanese line should have ink, found {japanese} dark pixels");
        Assert.True(accented > 300, $"the accented line should have ink, found {accented} dark pixels");

        // The first third of the Japanese line is ink too (the characters are drawn, not boxes or blanks).
        Assert.True(DarkPixels(image, 30, top, 160, height) > 150);

        // A line in each of the seven languages.
        for (int line = 0; line < 7; line++)
        {
            // The offset is summed in canvas units and halved last, so the cut to a whole pixel
            // doesn't add up from line to line.
            int lineTop = (int)((GalleryScene.LanguagesTop + (line * GalleryScene.LanguageLineHeight)) / 2f);
            int ink = DarkPixels(image, 30, lineTop, 240, (int)(GalleryScene.LanguageLineHeight / 2f));
            Assert.True(ink > 60, $"language line {line} should have ink, found {ink} dark pixels");
        }

        Assert.DoesNotContain("no language key", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts pixels whose three channels are all below 120: (119, 119, 119) counts, (0, 0, 200)
    /// doesn't. The rectangle must lie inside the image.
    /// </summary>
    private static int DarkPixels(PngImage image, int x0, int y0, int w, int h)
    {
        int dark = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                dark += r < 120 && g < 120 && b < 120 ? 1 : 0;
            }
        }

        return dark;
    }
}
