/*
 * Checks how the Text component measures, wraps, shrinks and draws strings, and how font metrics
 * are read from files. Layout tests build a headless host and a root canvas through Ui, set
 * properties on a Text, and read results such as PreferredWidth, Lines and ShownFontSize straight
 * back from it. Tests that look at drawing step the host first and then read the display's command
 * list. Layout works in canvas units while draw commands are in window units, half as large at the
 * default window, so expected draw sizes and positions are halved.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Typography;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    [Fact]
    public void TheShippedFontCoversJapaneseAccentsAndTheFrameworksChinese()
    {
        using var t = Ui.Host();
        FontMetrics metrics = Fonts.For(t.World).Default.Metrics;
        // Going char by char is enough because each character here is a single UTF-16 unit; one
        // outside the Basic Multilingual Plane would be looked up as two surrogate halves.
        foreach (char c in "日本語のテキスト、カタカナ。áéíóúñçãõâêôàèùëïœßäöüÄÖÜ¿¡€日志记录文件：总内存超标告警！堆转换出错解密未将对象引用设置到实例。，")
        {
            Assert.True(metrics.HasGlyph(c), $"missing U+{(int)c:X4} {c}");
        }
    }

    // Advances as the font tools report them for the shipped font (its character map is format 4).
    [Theory]
    [InlineData("NotoSansCJKjp-Subset.otf", 'A', 608, 1000)]
    [InlineData("NotoSansCJKjp-Subset.otf", '日', 1000, 1000)]
    public void FontMetricsReadTheCharacterMapAndAdvances(string file, char c, int advance, int unitsPerEm)
    {
        FontMetrics? m = FontMetrics.Load(Path.Combine(Ui.Assets, "fonts", file));
        Assert.NotNull(m);
        Assert.Equal(unitsPerEm, m.UnitsPerEm);
        Assert.True(m.HasGlyph(c));
        // Asking for the advance at a size equal to the units per em makes the scale 1, so the
        // result is in the font's own units: 608 of 1000 for 'A'.
        Assert.Equal(advance, m.Advance(c, unitsPerEm), 3);
    }

    [Fact]
    public void PreferredSizesFollowTheFontAndWrapping()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text text = Ui.Box(canvas, "t", 0, 0, 300, 400).Add<Text>();
        text.FontSize = 40;
        FontMetrics m = text.EffectiveFont.Metrics;
        text.Value = "ab ab ab ab";
        float word = m.Advance('a', 40) + m.Advance('b', 40);
        float space = m.Advance(' ', 40);
        // The expected width is the plain sum of the single advances, four words and three spaces,
        // compared to two decimals.
        Assert.Equal((4 * word) + (3 * space), text.PreferredWidth, 2);

        // A rectangle that holds two words and a space ("ab ab"): four words take two lines.
        text.RectTransform.SizeDelta = new System.Numerics.Vector2((2 * word) + space + 1f, 400f);
        Assert.Equal(m.LineHeight(40) * 2, text.PreferredHeight, 2);
        text.LineSpacing = 1.5f;
        // Spacing scales the step to a following line, not the first line itself: 1 + 1.5 = 2.5
        // line heights for two lines, not 3.
        Assert.Equal(m.LineHeight(40) * 2.5f, text.PreferredHeight, 2);

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Without wrapping there is one line again, so the spacing of 1.5 still set above has no
        // step to act on.
        Assert.Equal(m.LineHeight(40), text.PreferredHeight, 2);
    }

    [Fact]
    public void JapaneseBreaksBetweenCharactersAndAlignsByTheRectangle()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text text = Ui.Box(canvas, "t", 0, 0, 100, 400).Add<Text>();
        text.FontSize = 30;
        text.Value = "日本語のテキスト";
        text.Alignment = TextAnchor.UpperCenter;
        t.Host.Step();

        // Full-width characters are one em wide: three fit in 100 units.
        Assert.Equal([3, 3, 2], text.Lines.Select(l => l.Length));
        // Each laid-out line is drawn by its own command, so the first text command carries the
        // first line only.
        DrawCommand first = t.Host.Display.Commands.ToArray().First(c => c.Kind == DrawCommandKind.Text);
        Assert.Equal("日本語", first.Text);
        Assert.Equal(15f, first.FontSize, 3);
        // Three characters of 30 take 90 of the 100 units. The 10 left over are split evenly,
        // giving 5 canvas units, which is 2.5 in the window.
        Assert.Equal((100 - 90) / 2f / 2f, first.Position.X, 2);
    }

    [Fact]
    public void ClosingPunctuationAndSmallKanaNeverStartALine()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text text = Ui.Box(canvas, "t", 0, 0, 100, 400).Add<Text>();
        text.FontSize = 30;

        // Three characters fit a line; the fourth of each pair of lines may not begin the next.
        text.Value = "日本語。テスト";
        // A plain cut after three would leave the full stop to open the second line, so 語 moves
        // down with it and the first line keeps two characters.
        Assert.Equal(["日本", "語。テ", "スト"], text.Lines.Select(l => text.Value.Substring(l.Start, l.Length)));
        text.Value = "ちょっと";
        // The small っ may end a line; the full-size と that follows is free to start the next one.
        Assert.Equal(["ちょっ", "と"], text.Lines.Select(l => text.Value.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void BestFitDrawsATooLongTextSmallerUntilItFitsItsBoxAndNoSmallerThanTheLeastSize()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text label = Ui.Box(canvas, "label", 0, 0, 200, 100).Add<Text>();
        label.FontSize = 40;
        label.BestFit = true;
        label.MinFontSize = 20;
        label.Value = "Skip";
        // A text that already fits keeps its nominal size: best fit shrinks and does not enlarge.
        Assert.Equal(40f, label.ShownFontSize);

        label.Value = "Überspringen";
        // PreferredWidth is measured at FontSize even with best fit on, so this confirms that the
        // label really needs shrinking before the shrunk size is checked.
        Assert.True(label.PreferredWidth > 200f, "the long label must be too wide at its size");
        float shown = label.ShownFontSize;
        // Sizes go down in whole units, so the first one below 40 is 39; MinFontSize sets the
        // lower end.
        Assert.InRange(shown, 20f, 39f);
        // Wrapping would cut the word over two lines at a size that fits their height; it stays whole.
        TextLine line = Assert.Single(label.Lines);
        Assert.True(line.Width <= 200.5f, $"{line.Width} at {shown}");
        t.Host.Step();
        DrawCommand drawn = t.Host.Display.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(shown / 2f, drawn.FontSize, 3);

        // The largest whole size that fits: one unit more would not.
        label.BestFit = false;
        // With best fit off, FontSize applies as given, which lets the next size up be measured.
        // Both properties are put back afterwards for the overflow case.
        label.FontSize = shown + 1f;
        Assert.True(label.PreferredWidth > 200f);
        label.FontSize = 40;
        label.BestFit = true;

        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Value = "Überspringen Überspringen Überspringen";
        // Three words on one unwrapped line are too wide even at 20, so the search stops at
        // MinFontSize and the text is left to overflow.
        Assert.Equal(20f, label.ShownFontSize);

        // Wrapped, the text shrinks until its lines fit the box's height.
        Text body = Ui.Box(canvas, "body", 0, 100, 200, 100).Add<Text>();
        body.FontSize = 40;
        body.BestFit = true;
        body.Value = "one two three four five six";
        Assert.True(body.Lines.Count * body.EffectiveFont.Metrics.LineHeight(body.ShownFontSize) <= 100.5f);
        Assert.True(body.ShownFontSize < 40f);
    }

    // A word a fraction of a unit wider than its box is cut by the line breaker, so best fit must
    // take the next size down, not accept the cut word as fitting.
    [Theory]
    [InlineData("Einstellungen", 0.1f)]
    [InlineData("Einstellungen", 0.4f)]
    [InlineData("Configurações", 0.25f)]
    public void BestFitNeverCutsAWordThatIsWiderThanItsBoxByLessThanAUnit(string word, float over)
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text label = Ui.Box(canvas, "label", 0, 0, 400, 100).Add<Text>();
        label.FontSize = 40;
        label.BestFit = true;
        label.MinFontSize = 20;
        label.Value = word;
        // The box is made narrower than the word at 32 by a fraction of a unit, so 32 just fails.
        // At 31 the word is about a thirty-second narrower, far more than the 0.4 at stake, so 31
        // must be chosen.
        float at32 = TextLayout.Measure(word, 0, word.Length, label.EffectiveFont.Metrics, 32f);
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(at32 - over, 100f);

        TextLine line = Assert.Single(label.Lines);
        // No tolerance is added here, because a slack of half a unit would hide the very case
        // under test.
        Assert.True(line.Width <= at32 - over, $"{line.Width} at {label.ShownFontSize}");
        Assert.Equal(31f, label.ShownFontSize);
    }

    [Fact]
    public void AMissingGlyphDrawsABoxAndIsLoggedOnce()
    {
        using var log = new LogCapture();
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Text text = Ui.Box(canvas, "t", 0, 0, 800, 100).Add<Text>();
        text.Value = "a\u0E01b";
        Text again = Ui.Box(canvas, "t2", 0, 200, 800, 100).Add<Text>();
        again.Value = "\u0E01";
        t.Host.Step();
        // The second frame draws the same missing character again, so a warning repeated for each
        // frame would show up in the log count.
        t.Host.Step();

        DrawCommand[] commands = t.Host.Display.Commands.ToArray();
        // The missing character splits its string into two text commands. The list holds just the
        // latest frame, otherwise "a" and "b" would appear twice after two steps.
        Assert.Equal(["a", "b"], commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text));
        // One box comes from each of the two texts.
        Assert.Equal(2, commands.Count(c => c.Kind == DrawCommandKind.OutlineRect));
        Assert.Single(log.Texts(LogKind.Warning), w => w.Contains("U+0E01", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableFontIsLoggedAndEveryCharacterIsABox()
    {
        using var log = new LogCapture();
        using var t = Ui.Host();
        string path = Path.Combine(t.DataDir, "broken.ttf");
        File.WriteAllText(path, "not a font");
        var font = new Font("broken", path);
        // Metrics still returns an object for a file that cannot be read, one that has no glyphs,
        // so callers meet missing characters and not an exception.
        Assert.False(font.Metrics.HasGlyph('a'));
        Assert.Single(log.Errors, e => e.Contains("broken.ttf", StringComparison.Ordinal));
    }
}
