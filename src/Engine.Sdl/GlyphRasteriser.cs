using System.Runtime.InteropServices;
using Engine.Drawing;
using Engine.Typography;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Sdl;

/// <summary>
/// Rasterises glyphs with stb_truetype and keeps each one, so that an atlas made again with more
/// characters rasterises only the new ones, and so that the glyphs of the first screens can be
/// rasterised on another core while the window opens (<see cref="PrepareAside(Func{IReadOnlyList{ValueTuple{FontFace, int[]}}})"/>): the work is
/// CPU-only, and only the upload of an atlas needs the renderer. Each font file is parsed once and
/// its parse shared by every size. A glyph's bitmap does not depend on which others share its
/// atlas, so the pictures are the same however the glyphs were gathered.
/// </summary>
internal sealed class GlyphRasteriser : IDisposable
{
    // One lock for everything: the work ahead holds it while it rasterises, and a frame that needs
    // glyphs before that work is done waits for it rather than doing it twice.
    private readonly Lock m_lock = new();
    private readonly Dictionary<Font, stbtt_fontinfo?> m_parsed = [];

    // The font files' bytes, pinned for the parses that read them in place (the library's own
    // loader would keep a second, native copy of each file).
    private readonly List<GCHandle> m_pinned = [];
    private readonly Dictionary<FontFace, Dictionary<int, GlyphAtlas.Bitmap>> m_glyphs = [];
    private bool m_disposed;

    /// <summary>Rasterises the faces' characters on another core; the atlases made later take them from here.</summary>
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

    /// <summary>The atlas of <paramref name="codepoints"/> of the face; null when its font cannot be read.</summary>
    public GlyphAtlas? Atlas(FontFace face, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        lock (m_lock)
        {
            return codepoints.Length == 0 || GlyphsOf(face, codepoints) is not { } glyphs ? null : GlyphAtlas.Build(face.Band, codepoints, glyphs);
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            foreach (stbtt_fontinfo? info in m_parsed.Values)
            {
                info?.Dispose();
            }

            m_parsed.Clear();
            foreach (GCHandle pin in m_pinned)
            {
                pin.Free();
            }

            m_pinned.Clear();
            m_glyphs.Clear();
            m_disposed = true;
        }
    }

    // Under the lock: the face's glyphs, those of the code points not rasterised yet added.
    private Dictionary<int, GlyphAtlas.Bitmap>? GlyphsOf(FontFace face, int[] codepoints)
    {
        if (m_disposed || Parsed(face.Font) is not { } info)
        {
            return null;
        }

        if (!m_glyphs.TryGetValue(face, out Dictionary<int, GlyphAtlas.Bitmap>? glyphs))
        {
            glyphs = [];
            m_glyphs[face] = glyphs;
        }

        foreach (int cp in codepoints)
        {
            if (!glyphs.ContainsKey(cp))
            {
                glyphs[cp] = GlyphAtlas.RasteriseGlyph(info, cp, face.Band);
            }
        }

        return glyphs;
    }

    private stbtt_fontinfo? Parsed(Font font)
    {
        if (!m_parsed.TryGetValue(font, out stbtt_fontinfo? info))
        {
            info = font.Data is { } data ? ParseInPlace(data) : null;
            m_parsed[font] = info;
        }

        return info;
    }

    private unsafe stbtt_fontinfo? ParseInPlace(byte[] data)
    {
        GCHandle pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var info = new stbtt_fontinfo();
        if (stbtt_InitFont(info, (byte*)pin.AddrOfPinnedObject(), 0) == 0)
        {
            info.Dispose();
            pin.Free();
            return null;
        }

        m_pinned.Add(pin);
        return info;
    }
}
