using System.Runtime.InteropServices;
using Engine.Typography;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Sdl;

/// <summary>
/// The glyphs of one font at one size, rasterised with stb_truetype (the rasteriser the raylib
/// backend uses, in its managed port) and measured as raylib measures them: the size is the
/// line's ascent-to-descent height, offsets and advances are whole pixels, a glyph without an
/// outline advances by nothing and the space by its own advance. The coverage is laid out with
/// <see cref="GlyphAtlasLayout"/> as white pixels whose alpha is the coverage, so the two
/// backends draw the same bitmaps from the same places.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>The clear margin around each glyph on the atlas, drawn along with it.</summary>
    public const int Padding = 4;

    private readonly Dictionary<int, int> m_index;

    private GlyphAtlas(int baseSize, Glyph[] glyphs, byte[] rgba, int width, int height)
    {
        BaseSize = baseSize;
        Glyphs = glyphs;
        Rgba = rgba;
        Width = width;
        Height = height;
        m_index = new Dictionary<int, int>(glyphs.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            m_index.TryAdd(glyphs[i].Codepoint, i);
        }

        FallbackIndex = m_index.TryGetValue('?', out int question) ? question : 0;
    }

    /// <summary>The height in pixels the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    public Glyph[] Glyphs { get; }

    /// <summary>The atlas's pixels, four bytes a pixel, rows top to bottom; null once <see cref="ReleasePixels"/> let them go.</summary>
    public byte[]? Rgba { get; private set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The glyph drawn for a character the atlas lacks: the question mark, else the first.</summary>
    public int FallbackIndex { get; }

    /// <summary>
    /// Lets the pixels go once they are uploaded: the renderer keeps its own copy, so a second one
    /// here would only sit in memory for as long as the font is drawn.
    /// </summary>
    public void ReleasePixels() => Rgba = null;

    public int IndexOf(int codepoint) => m_index.TryGetValue(codepoint, out int index) ? index : FallbackIndex;

    /// <summary>
    /// Rasterises one character of the parsed font at <paramref name="baseSize"/>: its coverage
    /// and how it sits on the line. A character the font lacks has no bitmap and advances by nothing.
    /// </summary>
    public static unsafe Bitmap RasteriseGlyph(stbtt_fontinfo info, int cp, int baseSize)
    {
        ArgumentNullException.ThrowIfNull(info);
        float scale = stbtt_ScaleForPixelHeight(info, baseSize);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        int width = 0, height = 0, offsetX = 0, offsetY = 0, advance = 0;
        byte[]? coverage = null;
        if (stbtt_FindGlyphIndex(info, cp) > 0)
        {
            byte* pixels = stbtt_GetCodepointBitmap(info, scale, scale, cp, &width, &height, &offsetX, &offsetY);
            if (pixels is not null)
            {
                int units;
                stbtt_GetCodepointHMetrics(info, cp, &units, null);
                advance = (int)(units * scale);
                offsetY += (int)(ascent * scale);
                coverage = new ReadOnlySpan<byte>(pixels, width * height).ToArray();
                stbtt_FreeBitmap(pixels, null);
            }
            else
            {
                width = height = 0;
            }

            // The space has no outline; it gets an empty bitmap as wide as its advance.
            if (cp == ' ')
            {
                int units;
                stbtt_GetCodepointHMetrics(info, cp, &units, null);
                advance = (int)(units * scale);
                width = advance;
                height = baseSize;
                coverage = new byte[width * height];
            }
        }

        return coverage is null ? new Bitmap(offsetX, offsetY, advance, 0, 0, null) : new Bitmap(offsetX, offsetY, advance, width, height, coverage);
    }

    /// <summary>Lays the rasterised glyphs of <paramref name="codepoints"/> out on one atlas.</summary>
    public static GlyphAtlas Build(int baseSize, int[] codepoints, IReadOnlyDictionary<int, Bitmap> rasterised)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentNullException.ThrowIfNull(rasterised);
        int count = codepoints.Length;
        var glyphs = new Glyph[count];
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            Bitmap b = rasterised[codepoints[i]];
            sizes[i] = (b.Width, b.Height);
        }

        var at = new (int X, int Y)[count];
        (int atlasWidth, int atlasHeight) = GlyphAtlasLayout.Pack(sizes, Padding, at);
        byte[] rgba = new byte[atlasWidth * atlasHeight * 4];

        // White everywhere, so the filtered edge of a glyph fades in alpha only.
        MemoryMarshal.Cast<byte, uint>(rgba.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        for (int i = 0; i < count; i++)
        {
            Bitmap b = rasterised[codepoints[i]];
            (int w, int h) = sizes[i];
            glyphs[i] = new Glyph(codepoints[i], b.OffsetX, b.OffsetY, b.Advance, new Rect(at[i].X, at[i].Y, w, h));
            if (b.Coverage is not { } coverage)
            {
                continue;
            }

            for (int y = 0; y < h; y++)
            {
                int row = ((at[i].Y + y) * atlasWidth) + at[i].X;
                for (int x = 0; x < w; x++)
                {
                    rgba[((row + x) * 4) + 3] = coverage[(y * w) + x];
                }
            }
        }

        return new GlyphAtlas(baseSize, glyphs, rgba, atlasWidth, atlasHeight);
    }

    /// <summary>One rasterised glyph: how it sits on the line and its coverage, a byte a pixel (null without an outline).</summary>
    public sealed record Bitmap(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[]? Coverage);

    /// <summary>A glyph's place on the atlas (without its margin) and how it sits on the line, in pixels at the base size.</summary>
    public readonly record struct Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, Rect Source);

    public readonly record struct Rect(int X, int Y, int Width, int Height);
}
