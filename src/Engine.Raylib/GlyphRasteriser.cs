using Engine.Typography;
using Raylib_cs;
using Font = Engine.Drawing.Font;

namespace Engine.RaylibBackend;

/// <summary>
/// Rasterises glyphs with raylib's font loading (CPU work only: no texture) and keeps each one,
/// so that an atlas made again with more characters rasterises only the new ones, and so that the
/// glyphs of the first screens can be rasterised on another core while the window opens
/// (<see cref="PrepareAside(Func{IReadOnlyList{ValueTuple{FontFace, int[]}}})"/>). A glyph's bitmap does not depend on which others share its
/// atlas, so the pictures are the same however the glyphs were gathered.
/// </summary>
internal sealed unsafe class GlyphRasteriser : IDisposable
{
    // One lock for everything: the work ahead holds it while it rasterises, and a frame that needs
    // glyphs before that work is done waits for it rather than doing it twice.
    private readonly Lock m_lock = new();
    private readonly Dictionary<FontFace, Dictionary<int, GlyphInfo>> m_glyphs = [];
    private readonly HashSet<Font> m_unreadable = [];
    private bool m_disposed;

    /// <summary>Rasterises the faces' characters on another core; the fonts made later take them from here.</summary>
    public Task PrepareAside(IReadOnlyList<(FontFace Face, int[] Codepoints)> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        return PrepareAside(() => faces);
    }

    /// <summary>
    /// As <see cref="PrepareAside(IReadOnlyList{ValueTuple{FontFace, int[]}})"/>, with the faces
    /// and characters chosen on the other core too: choosing them reads and parses the font file,
    /// which the thread opening the window need not wait for.
    /// </summary>
    public Task PrepareAside(Func<IReadOnlyList<(FontFace Face, int[] Codepoints)>> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        return Task.Run(() =>
        {
            foreach ((FontFace face, int[] codepoints) in faces())
            {
                lock (m_lock)
                {
                    _ = GlyphsOf(face, codepoints);
                }
            }
        });
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> in their order, in an array raylib allocated
    /// (for <c>UnloadFont</c> to free); null when the font cannot be read. Each glyph's image is
    /// the one this cache keeps, lent until the caller has packed the atlas: the caller clears the
    /// images before the array goes into a font, so the bitmaps are not held twice and
    /// <c>UnloadFont</c> frees only the array.
    /// </summary>
    public GlyphInfo* Glyphs(FontFace face, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        lock (m_lock)
        {
            if (codepoints.Length == 0 || GlyphsOf(face, codepoints) is not { } glyphs)
            {
                return null;
            }

            var copy = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
            for (int i = 0; i < codepoints.Length; i++)
            {
                copy[i] = glyphs[codepoints[i]];
            }

            return copy;
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            foreach (Dictionary<int, GlyphInfo> glyphs in m_glyphs.Values)
            {
                foreach (GlyphInfo glyph in glyphs.Values)
                {
                    if (glyph.Image.Data is not null)
                    {
                        Raylib.UnloadImage(glyph.Image);
                    }
                }
            }

            m_glyphs.Clear();
            m_disposed = true;
        }
    }

    // Under the lock: the face's glyphs, those of the code points not rasterised yet added.
    private Dictionary<int, GlyphInfo>? GlyphsOf(FontFace face, int[] codepoints)
    {
        if (m_disposed || m_unreadable.Contains(face.Font))
        {
            return null;
        }

        if (!m_glyphs.TryGetValue(face, out Dictionary<int, GlyphInfo>? glyphs))
        {
            glyphs = [];
            m_glyphs[face] = glyphs;
        }

        int[] missing = [.. codepoints.Where(cp => !glyphs.ContainsKey(cp)).Distinct()];
        if (missing.Length == 0)
        {
            return glyphs;
        }

        byte[]? data = face.Font.Data;
        GlyphInfo* loaded = null;
        if (data is not null)
        {
            fixed (byte* bytes = data)
            fixed (int* points = missing)
            {
                loaded = Raylib.LoadFontData(bytes, data.Length, face.Band, points, missing.Length, FontType.Default);
            }
        }

        if (loaded is null)
        {
            m_unreadable.Add(face.Font);
            return null;
        }

        bool grayscale = true;
        for (int i = 0; i < missing.Length; i++)
        {
            grayscale &= loaded[i].Image.Data is null || loaded[i].Image.Format == PixelFormat.UncompressedGrayscale;
        }

        if (!grayscale)
        {
            Raylib.UnloadFontData(loaded, missing.Length);
            m_unreadable.Add(face.Font);
            return null;
        }

        // The images now belong to the cache; only raylib's array of them is freed.
        for (int i = 0; i < missing.Length; i++)
        {
            glyphs[missing[i]] = loaded[i];
        }

        Raylib.MemFree(loaded);
        return glyphs;
    }
}
