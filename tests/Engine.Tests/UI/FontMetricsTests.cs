using Engine.Typography;
using Nonogram.Testing;

namespace Engine.Tests.UI;

public sealed class FontMetricsTests
{
    private static readonly ushort[] s_advances = [500, 601, 602, 603, 604, 605];

    // 'A' to 'C' by delta; three kana through the map's own glyph array, the middle one unmapped.
    private static byte[] Format4Font => FontFiles.Font(
        FontFiles.Cmap(FontFiles.Format4((0x41, 0x43, -0x40, null), (0x3042, 0x3044, 0, [4, 0, 5]), (0xFFFF, 0xFFFF, 1, null))),
        s_advances);

    private static byte[] Format12Font => FontFiles.Font(FontFiles.Cmap(FontFiles.Format12((0x41, 0x43, 1), (0x1F600, 0x1F601, 4))), s_advances);

    [Theory]
    [InlineData(4, 0x41, 601)]
    [InlineData(4, 0x43, 603)]
    [InlineData(4, 0x3042, 604)]
    [InlineData(4, 0x3043, 0)]
    [InlineData(4, 0x3044, 605)]
    [InlineData(4, 0x44, 0)]
    [InlineData(4, 0xFFFF, 0)]
    [InlineData(12, 0x42, 602)]
    [InlineData(12, 0x1F601, 605)]
    [InlineData(12, 0x1F602, 0)]
    [InlineData(12, 0x40, 0)]
    public void BothFormatsOfCharacterMapGiveTheGlyphsTheyName(int format, int codepoint, int advance)
    {
        FontMetrics m = FontMetrics.Parse("test", format == 4 ? Format4Font : Format12Font);
        Assert.Equal(advance != 0, m.HasGlyph(codepoint));
        Assert.Equal(advance == 0 ? 500 : advance, m.Advance(codepoint, 1000), 3);
    }

    [Theory]
    [InlineData("table offset of 2^31")]
    [InlineData("character map offset of 2^31")]
    [InlineData("32767 overlapping segments")]
    [InlineData("segment glyphs past the table")]
    public void AMalformedFontIsInvalidData(string fault)
    {
        byte[] input = Malformed(fault);
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse("bad", input));
    }

    [Fact]
    public void OnlyDocumentedErrorsComeFromMutatedFonts()
    {
        byte[][] samples = [FontFiles.CutFromShippedFont(metrics: 40), Format4Font, Format12Font];
        Fuzz.Run(samples, 3000, seed: 20261223, input =>
        {
            FontMetrics m = FontMetrics.Parse("fuzz", input);
            foreach (int c in (int[])[0, 0x41, 0x3042, 0xFFFF, 0x1F600, 0x10FFFF, int.MaxValue])
            {
                _ = m.HasGlyph(c);
                _ = m.Advance(c, 16);
            }
        }, typeof(InvalidDataException));
    }

    private static byte[] Malformed(string fault) => fault switch
    {
        // One 'head' record whose offset is 2^31 (the input that escaped as an overflow).
        "table offset of 2^31" => Convert.FromHexString("000100000001000000000000686561640000000080000000" + "00000000"),
        "character map offset of 2^31" => FontFiles.Font(FontFiles.Cmap(FontFiles.Format4((0x41, 0x41, 0, null)), offset: 0x80000000), s_advances),

        // Each segment spans the whole plane: read character by character this took seconds.
        "32767 overlapping segments" => FontFiles.Font(FontFiles.Cmap(FontFiles.Format4([.. Enumerable.Repeat((0, 0xFFFE, 0, (ushort[]?)null), 32767)])), s_advances),
        "segment glyphs past the table" => Truncated(FontFiles.Font(FontFiles.Cmap(FontFiles.Format4((0x41, 0x60, 0, new ushort[32]))), s_advances)),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>Cuts the glyph array short while the table directory still covers the file.</summary>
    private static byte[] Truncated(byte[] font)
    {
        // The map is the first table: shorten its directory length so its last glyphs fall outside it.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(12 + 12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(font.AsSpan(12 + 12), length - 8);
        return font;
    }
}
