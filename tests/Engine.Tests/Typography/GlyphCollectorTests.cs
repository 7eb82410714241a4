/*
 * Checks which characters a glyph collector gathers for each font face, a face being a font at one
 * size band. Frame builds draw commands, Collect reads them and reports stale faces in a list, and
 * Codepoints returns the characters to rasterise for a face. The order matters: asking for
 * Codepoints counts as rasterising, and only after that can a new character make the face stale.
 * FaceOf builds a fresh key, which must equal the collector's own.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.UI;
using Engine.Typography;

namespace Engine.Tests.Typography;

public sealed class GlyphCollectorTests
{
    private static readonly Font s_font = new("Noto", Path.Combine(Ui.Assets, "fonts", "NotoSansCJKjp-Subset.otf"));

    /// <summary>
    /// A band serves sizes up to nine eighths of itself: 64 x 1.125 = 72 and 128 x 1.125 = 144, so
    /// 72.5 moves up to 128. Sizes beyond the largest band still get 192.
    /// </summary>
    [Theory]
    [InlineData(10f, 64)]
    [InlineData(72f, 64)]
    [InlineData(72.5f, 128)]
    [InlineData(144f, 128)]
    [InlineData(200f, 192)]
    [InlineData(900f, 192)]
    public void TextIsDrawnFromTheSmallestBandAtLeastItsSizeLessAnEighth(float lineSize, int band) =>
        Assert.Equal(band, GlyphCollector.Band(lineSize));

    [Fact]
    public void LineSizeIsTheEmSizeScaledToTheFontsAscentToDescentHeight()
    {
        FontMetrics m = s_font.Metrics;
        // The descender is negative below the baseline, so subtracting it adds its depth: 880 and
        // -120 at 1000 units per em would give 40.
        Assert.Equal(40f * (m.Ascender - m.Descender) / m.UnitsPerEm, GlyphCollector.LineSize(s_font, 40f), 3);
    }

    [Fact]
    public void AFaceHoldsTheCharactersDrawnSoFarAndGoesStaleOnlyWhenARasterisedOneLacksANewCharacter()
    {
        var collector = new GlyphCollector();
        var stale = new List<FontFace>();
        FontFace face = FaceOf(30f);

        // Nothing is stale yet although both digits are new, because this face has not been
        // rasterised. The space in the result is added without being drawn.
        collector.Collect(Frame("12"), stale);
        Assert.Empty(stale);
        Assert.Equal([' ', '1', '2'], collector.Codepoints(face));

        // The same characters again, in another string and in the same one: nothing to do.
        collector.Collect(Frame("21", "12"), stale);
        Assert.Empty(stale);

        collector.Collect(Frame("3"), stale);
        Assert.Equal([face], stale);

        // Rasterised again at the smallest band: the printable Latin range comes along, once.
        int[] widened = collector.Codepoints(face);
        Assert.Contains('3', widened);
        Assert.Contains('A', widened);
        Assert.Contains('é', widened);
        stale.Clear();
        collector.Collect(Frame("Zoé"), stale);
        Assert.Empty(stale);
    }

    /// <summary>
    /// Only the large face lacks 'n' and 'e', so only it goes stale. It gains just those two
    /// letters, where the smallest band would take in the Latin range.
    /// </summary>
    [Fact]
    public void ALargerBandIsNotWidenedAndFacesOfOneFontAreKeptApart()
    {
        var collector = new GlyphCollector();
        var stale = new List<FontFace>();
        FontFace small = FaceOf(30f), large = FaceOf(120f);
        Assert.NotEqual(small.Band, large.Band);

        collector.Collect(Frame(("Go", 30f), ("Go", 120f)), stale);
        _ = collector.Codepoints(small);
        _ = collector.Codepoints(large);
        collector.Collect(Frame(("Gone", 120f)), stale);

        Assert.Equal([large], stale);
        Assert.Equal([' ', 'G', 'e', 'n', 'o'], collector.Codepoints(large));
        Assert.Equal([' ', 'G', 'o'], collector.Codepoints(small));
    }

    [Fact]
    public void CharactersTheFontLacksAreNotAsked()
    {
        var collector = new GlyphCollector();
        var stale = new List<FontFace>();
        collector.Collect(Frame("a\u0378b"), stale);

        Assert.Equal([' ', 'a', 'b'], collector.Codepoints(FaceOf(30f)));
    }

    [Fact]
    public void TheGlyphsRasterisedAheadHoldWhatLatinTextsAskOfTheTwoSmallerBands()
    {
        var collector = new GlyphCollector();
        var stale = new List<FontFace>();
        FontFace small = FaceOf(30f), large = FaceOf(90f);
        IReadOnlyList<(FontFace Face, int[] Codepoints)> ahead = GlyphCollector.AheadOfFirstFrame(s_font);
        Assert.Equal([small, large], ahead.Select(a => a.Face));

        // A title, then a second screen's texts: the small face widens to the Latin range.
        collector.Collect(Frame(("Nonogram", 90f), ("0%", 30f)), stale);
        _ = collector.Codepoints(small);
        collector.Collect(Frame(("Level 1: Zoé's «Hint»!", 30f)), stale);
        Assert.Equal([small], stale);

        // Assert.Subset takes the superset first: what the texts ask for must lie within the set
        // prepared ahead.
        Assert.Subset(ahead[0].Codepoints.ToHashSet(), collector.Codepoints(small).ToHashSet());
        Assert.Subset(ahead[1].Codepoints.ToHashSet(), collector.Codepoints(large).ToHashSet());
        Assert.DoesNotContain(ahead[1].Codepoints, cp => cp > 126);
    }

    private static FontFace FaceOf(float emSize) => new(s_font, GlyphCollector.Band(GlyphCollector.LineSize(s_font, emSize)));

    private static DrawCommand[] Frame(params string[] texts) => Frame([.. texts.Select(t => (t, 30f))]);

    private static DrawCommand[] Frame(params (string Text, float Size)[] texts)
    {
        var list = new DisplayList();
        // A command without text comes first, so the collector has to pass over other kinds.
        list.FillRect(new RectF(0, 0, 10, 10), Color.White);
        foreach ((string text, float size) in texts)
        {
            list.Text(s_font, text, Vector2.Zero, size, Color.White, new RectF(0, 0, 100, 40));
        }

        return list.Commands.ToArray();
    }
}
