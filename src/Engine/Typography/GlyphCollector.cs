using Engine.Drawing;

namespace Engine.Typography;

/// <summary>
/// Which characters each font face must be rasterised with, for the window backends' glyph
/// atlases. A face holds only the characters drawn so far (rasterising a font's whole Latin range
/// costs a launch several milliseconds); once a face must be rasterised again it takes the
/// printable Latin range along, so that later texts (a counter's next digit) seldom make it be
/// rasterised once more. Both backends size and band text the same way, so they draw the same
/// bitmaps.
/// </summary>
public sealed class GlyphCollector
{
    /// <summary>Texts seen per face before the record of them starts afresh (texts that change every frame would pile up).</summary>
    public const int CheckedTextLimit = 4096;

    // Glyphs are rasterised at one of these sizes (the line's height in pixels), the smallest that
    // is at least the size drawn less an eighth, so that large text (a title, a big window) is
    // drawn from a bitmap about its own size, not blurred up from a small one.
    private static readonly int[] s_bands = [64, 128, 192];

    /// <summary>Printable ASCII and Latin-1.</summary>
    private static readonly int[] s_latin = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];

    private readonly Dictionary<FontFace, HashSet<int>> m_glyphs = [];
    private readonly Dictionary<FontFace, HashSet<string>> m_checkedTexts = [];
    private readonly HashSet<FontFace> m_rasterised = [];
    private readonly HashSet<FontFace> m_widened = [];
    private readonly HashSet<FontFace> m_grown = [];

    /// <summary>The size bands, smallest first.</summary>
    public static ReadOnlySpan<int> Bands => s_bands;

    /// <summary>
    /// The faces of <paramref name="font"/> and their characters worth rasterising on another core
    /// before the first frame, while the window opens: at the smallest band the printable Latin
    /// range (the set that band grows to once a second screen's texts arrive), at the next band
    /// printable ASCII (a title's few letters are among them). A guess only: a character or face
    /// it misses is rasterised when first drawn, as any other.
    /// </summary>
    public static IReadOnlyList<(FontFace Face, int[] Codepoints)> AheadOfFirstFrame(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        FontMetrics metrics = font.Metrics;
        return
        [
            (new FontFace(font, s_bands[0]), [.. s_latin.Where(metrics.HasGlyph)]),
            (new FontFace(font, s_bands[1]), [.. s_latin.Where(cp => cp < 127 && metrics.HasGlyph(cp))]),
        ];
    }

    /// <summary>
    /// The engine sizes text by the em, as its measurements do; glyphs are rasterised by the font's
    /// ascent-to-descent height, as raylib sizes them, so the size is converted to match what was laid out.
    /// </summary>
    public static float LineSize(Font font, float emSize)
    {
        ArgumentNullException.ThrowIfNull(font);
        FontMetrics metrics = font.Metrics;
        int height = metrics.Ascender - metrics.Descender;
        return height > 0 && metrics.UnitsPerEm > 0 ? emSize * height / metrics.UnitsPerEm : emSize;
    }

    /// <summary>The size band a text of line size <paramref name="lineSize"/> is drawn from.</summary>
    public static int Band(float lineSize)
    {
        foreach (int band in s_bands)
        {
            if (lineSize <= band * 1.125f)
            {
                return band;
            }
        }

        return s_bands[^1];
    }

    /// <summary>
    /// Notes the characters of the frame's texts that their fonts have but their faces were not
    /// rasterised with, and adds to <paramref name="stale"/> each face rasterised before whose
    /// atlas is now short of characters (the backend drops it; <see cref="Codepoints"/> gives the
    /// new set when the face is next drawn).
    /// </summary>
    public void Collect(ReadOnlySpan<DrawCommand> commands, List<FontFace> stale)
    {
        ArgumentNullException.ThrowIfNull(stale);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (c.Kind != DrawCommandKind.Text || c.Font is not { } font || c.Text is not { Length: > 0 } text)
            {
                continue;
            }

            var face = new FontFace(font, Band(LineSize(font, c.FontSize)));
            if (!m_checkedTexts.TryGetValue(face, out HashSet<string>? checkedTexts))
            {
                // By reference: a run the display list keeps from frame to frame is looked at once.
                checkedTexts = new HashSet<string>(ReferenceEqualityComparer.Instance);
                m_checkedTexts[face] = checkedTexts;
            }

            if (checkedTexts.Count > CheckedTextLimit)
            {
                checkedTexts.Clear();
            }

            if (!checkedTexts.Add(text))
            {
                continue;
            }

            HashSet<int> glyphs = GlyphsOf(face);
            FontMetrics metrics = font.Metrics;
            for (int k = 0; k < text.Length;)
            {
                int cp = TextLayout.CodepointAt(text, k, out int units);
                k += units;
                if (!glyphs.Contains(cp) && metrics.HasGlyph(cp))
                {
                    glyphs.Add(cp);
                    m_grown.Add(face);
                }
            }
        }

        if (m_grown.Count == 0)
        {
            return;
        }

        foreach (FontFace face in m_grown)
        {
            if (!m_rasterised.Remove(face))
            {
                continue;
            }

            // Rasterised again anyway: the Latin range comes along, at the smallest band only (the
            // larger ones hold the few characters of titles).
            if (face.Band == s_bands[0] && m_widened.Add(face))
            {
                FontMetrics metrics = face.Font.Metrics;
                m_glyphs[face].UnionWith(s_latin.Where(metrics.HasGlyph));
            }

            stale.Add(face);
        }

        m_grown.Clear();
    }

    /// <summary>The characters to rasterise <paramref name="face"/> with, in code point order (the same characters always make the same atlas).</summary>
    public int[] Codepoints(FontFace face)
    {
        m_rasterised.Add(face);
        return [.. GlyphsOf(face).Order()];
    }

    private HashSet<int> GlyphsOf(FontFace face)
    {
        if (!m_glyphs.TryGetValue(face, out HashSet<int>? glyphs))
        {
            glyphs = [' '];
            m_glyphs[face] = glyphs;
        }

        return glyphs;
    }
}
