/*
 * Gets the same characters in two ways from each backend and requires equal results. One way asks
 * a new rasteriser, or raylib itself, for the full set at once; the other prepares some characters
 * aside, asks for the first set and then for the full one. The preparation is awaited before
 * anything is asked for. The SDL results are managed objects, while raylib's are native arrays
 * that the test must free.
 */
using Engine.Storage;
using Engine.Typography;
using Raylib_cs;
using Font = Engine.Drawing.Font;
using RaylibGlyphs = Engine.RaylibBackend.GlyphRasteriser;
using SdlAtlas = Engine.Sdl.GlyphAtlas;
using SdlGlyphs = Engine.Sdl.GlyphRasteriser;

namespace App.Tests;

/// <summary>
/// Both backends keep the glyphs they rasterised and rasterise the first screens' ahead, on
/// another core: an atlas made from glyphs gathered so, in steps and at two bands, holds the very
/// glyphs rasterised at once.
/// </summary>
public sealed class GlyphRasteriserTests
{
    // The logo's title, then the first panels' Latin, digits and a few Japanese characters.
    private static readonly int[] s_first = [.. " Nagmnor".Select(c => (int)c)];
    /// <summary>
    /// Holds all the characters of the first set, so the second request mixes glyphs already made
    /// with new ones. The last code point is unassigned in Unicode, which covers a character the
    /// font has no glyph for.
    /// </summary>
    private static readonly int[] s_all = [.. " !%0123456789?ABCNPZabcegilmnoprstuzéü".Select(c => (int)c), 'あ', '日', 0x0378];

    private static Font NewFont() => new("Noto", Path.Combine(AppFolders.DefaultAssets(), Fonts.DefaultFontPath));

    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    public async Task SdlAtlasOfGlyphsGatheredInStepsIsTheAtlasRasterisedAtOnce(int band)
    {
        Font font = NewFont();
        var face = new FontFace(font, band);
        using var once = new SdlGlyphs();
        SdlAtlas expected = once.Atlas(face, s_all)!;

        using var steps = new SdlGlyphs();
        // At 64 the whole first set is prepared, at 128 only three of its eight characters, so the
        // larger band still has five to rasterise when asked.
        await steps.PrepareAside([(new FontFace(font, 64), s_first), (new FontFace(font, 128), [.. s_first.Take(3)])]);
        Assert.NotNull(steps.Atlas(face, s_first));
        SdlAtlas actual = steps.Atlas(face, s_all)!;

        Assert.Equal((expected.Width, expected.Height, expected.BaseSize), (actual.Width, actual.Height, actual.BaseSize));
        Assert.Equal(expected.Glyphs, actual.Glyphs);
        Assert.Equal(expected.Rgba, actual.Rgba);
    }

    [Fact]
    public void SdlAtlasOfAnUnreadableFontIsNone()
    {
        using var glyphs = new SdlGlyphs();
        // A missing font file must give null, not an exception.
        Assert.Null(glyphs.Atlas(new FontFace(new Font("none", Path.Combine(AppFolders.DefaultAssets(), "no-such-font.otf")), 64), s_first));
    }

    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    public async Task RaylibGlyphsGatheredInStepsAreTheGlyphsRaylibLoadsAtOnce(int band)
    {
        Font font = NewFont();
        using var steps = new RaylibGlyphs();
        await steps.PrepareAside([(new FontFace(font, 64), s_first), (new FontFace(font, 128), [.. s_first.Take(3)])]);
        // The block opens only after the await, which C# does not allow inside unsafe code.
        unsafe
        {
            FreeGlyphs(steps.Glyphs(new FontFace(font, band), s_first));
            GlyphInfo* actual = steps.Glyphs(new FontFace(font, band), s_all);
            GlyphInfo* expected = LoadAtOnce(font.Data!, band, s_all);
            try
            {
                for (int i = 0; i < s_all.Length; i++)
                {
                    GlyphInfo e = expected[i], a = actual[i];
                    Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                    Assert.Equal(e.Image.Data is null, a.Image.Data is null);
                    Assert.Equal((e.Image.Width, e.Image.Height, e.Image.Format), (a.Image.Width, a.Image.Height, a.Image.Format));
                    if (e.Image.Data is not null)
                    {
                        // Raylib's font images have one byte per pixel, so width times height is
                        // the whole image.
                        int bytes = e.Image.Width * e.Image.Height;
                        Assert.True(new ReadOnlySpan<byte>(e.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(a.Image.Data, bytes)), $"glyph {s_all[i]:X}");
                    }
                }
            }
            finally
            {
                // The expected glyphs own their images, so this frees images and array together;
                // doing so for the others would free images the rasteriser still holds.
                Raylib.UnloadFontData(expected, s_all.Length);
                FreeGlyphs(actual);
            }
        }
    }

    private static unsafe GlyphInfo* LoadAtOnce(byte[] data, int band, int[] codepoints)
    {
        // The arrays are pinned only for the native call, so the collector cannot move them
        // meanwhile.
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            return Raylib.LoadFontData(bytes, data.Length, band, points, codepoints.Length, FontType.Default);
        }
    }

    // The images are the rasteriser's own, lent: only the array is the caller's to free.
    private static unsafe void FreeGlyphs(GlyphInfo* glyphs)
    {
        Assert.True(glyphs is not null);
        Raylib.MemFree(glyphs);
    }
}
