/*
 * Checks how glyph boxes are packed into a single atlas. Pack takes the sizes and a margin, writes
 * the position of each glyph into the array it is given, and returns the atlas size. One test
 * holds several sets of sizes to general rules on bounds and overlap; the other pins exact numbers
 * for a uniform set.
 */
using Engine.Typography;

namespace Engine.Tests.Typography;

public sealed class GlyphAtlasLayoutTests
{
    public static TheoryData<string, (int Width, int Height)[]> Sets() => new()
    {
        // Twenty-seven glyphs of a 64-pixel font: an estimated atlas had room for only twenty-six.
        { "a board's labels", [.. Enumerable.Range(0, 27).Select(i => (28 + (i * 7 % 23), 40 + (i * 5 % 28)))] },
        { "one glyph wider than the first width", [(20, 30), (300, 64), (10, 10)] },
        { "many full-width glyphs", [.. Enumerable.Range(0, 400).Select(_ => (62, 66))] },
        { "blanks among glyphs", [(0, 0), (30, 45), (0, 64), (18, 20)] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryGlyphLiesInsideTheAtlasWithItsMarginClearOfEveryOther(string set, (int Width, int Height)[] sizes)
    {
        const int padding = 4;
        var at = new (int X, int Y)[sizes.Length];
        (int width, int height) = GlyphAtlasLayout.Pack(sizes, padding, at);

        // A power of two shares no bit with the number below it: 256 & 255 is 0, while 192 & 191
        // is 128.
        Assert.True(width >= 64 && (width & (width - 1)) == 0, $"{set}: width {width} is no power of two");
        Assert.InRange(height, 1, width);
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.True(at[i].X >= padding && at[i].Y >= padding && at[i].X + sizes[i].Width + padding <= width && at[i].Y + sizes[i].Height + padding <= height,
                $"{set}: glyph {i} at {at[i]} ({sizes[i]}) leaves the {width} x {height} atlas");
            for (int j = 0; j < i; j++)
            {
                // Two glyphs are apart when their boxes, grown by the margin on each side, at most
                // touch: 24-wide glyphs at 4 and 36 pass, since 36 - 4 = 4 + 24 + 4.
                bool apart = at[i].X - padding >= at[j].X + sizes[j].Width + padding || at[j].X - padding >= at[i].X + sizes[i].Width + padding
                    || at[i].Y - padding >= at[j].Y + sizes[j].Height + padding || at[j].Y - padding >= at[i].Y + sizes[i].Height + padding;
                // A glyph of zero width covers no pixels, so it may share a place, though it must
                // still lie inside the atlas.
                Assert.True(apart || sizes[i].Width == 0 || sizes[j].Width == 0, $"{set}: glyphs {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void TheAtlasIsTheNarrowestPowerOfTwoThatHoldsTheRowsInASquare()
    {
        (int, int)[] sizes = [.. Enumerable.Range(0, 64).Select(_ => (24, 24))];
        var at = new (int X, int Y)[sizes.Length];

        // 64 cells of 32 x 32 with their margins: 8 rows of 8 in 256, not 4 rows of 16 in 512.
        Assert.Equal((256, 256), GlyphAtlasLayout.Pack(sizes, 4, at));
        // Glyph 8 opens the second row: one 32-pixel cell down plus the margin of 4.
        Assert.Equal((4, 36), at[8]);
    }
}
