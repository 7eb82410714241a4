/*
 * Turns the bytes of a font file into a map from characters to glyph numbers and a table of glyph
 * widths, and answers layout questions from these. Load reads the file and calls Parse, which
 * hands over to ParseCore; that finds the tables it needs, reads the vertical measures and widths,
 * and has ReadCharacterMap build the character map. Measures are kept in font units and scaled on
 * request by size / UnitsPerEm. After construction only the set of reported characters changes,
 * and it is used under a lock.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// The measures of a TrueType or OpenType font read straight from its file (character map,
/// advance widths, vertical metrics), so that text is laid out the same with or without a window.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Unicode code point to glyph number. A character that is not a key counts as missing.
    /// </summary>
    private readonly Dictionary<int, ushort> m_glyphs;
    /// <summary>
    /// Advance widths in font units, indexed by glyph number. It may be shorter than the number of
    /// glyphs; AdvanceOfGlyph deals with the rest.
    /// </summary>
    private readonly ushort[] m_advances;
    /// <summary>
    /// Code points already logged; it also serves as the lock object for its own use.
    /// </summary>
    private readonly HashSet<int> m_reportedMissing = [];

    private FontMetrics(string name, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> glyphs, ushort[] advances)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        m_glyphs = glyphs;
        m_advances = advances;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Counts mapped characters, so two characters that share a glyph count twice.
    /// </summary>
    public int GlyphCount => m_glyphs.Count;

    /// <summary>The distance between baselines at <paramref name="size"/> pixels per em.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    public float AscentAt(float size) => Ascender * size / UnitsPerEm;

    public bool HasGlyph(int codepoint) => m_glyphs.ContainsKey(codepoint);

    /// <summary>The advance of a character at <paramref name="size"/>; a missing one advances as the font's missing-glyph box.</summary>
    public float Advance(int codepoint, float size)
    {
        // Glyph 0 is the font's missing-glyph box, so an unmapped character still takes up room in
        // the line.
        ushort glyph = m_glyphs.TryGetValue(codepoint, out ushort g) ? g : (ushort)0;
        return AdvanceOfGlyph(glyph) * size / UnitsPerEm;
    }

    /// <summary>Logs a character the font lacks, once per character.</summary>
    public void ReportMissing(int codepoint)
    {
        // A font that could not be read was reported once already; every character would follow.
        if (m_glyphs.Count == 0)
        {
            return;
        }

        // Add returns false for a character already in the set, so testing and marking are one
        // step under the lock and two threads cannot both log it. The method does not check that
        // the glyph is really missing; that is up to the caller.
        lock (m_reportedMissing)
        {
            if (!m_reportedMissing.Add(codepoint))
            {
                return;
            }
        }

        EngineLog.Warning($"Font '{Name}' has no glyph for U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'; it is drawn as a box.");
    }

    /// <summary>Measures with no glyphs, for a font whose file could not be read: every character is a box.</summary>
    public static FontMetrics Empty(string name) => new(name, 1000, 800, -200, 0, [], []);

    /// <summary>Reads a font file; null and a log line naming the file and the fault when it cannot be read.</summary>
    public static FontMetrics? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Font '{path}': {ex.Message}");
            return null;
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"Font '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Parses the bytes of a font file; throws <see cref="InvalidDataException"/> on a malformed one.</summary>
    public static FontMetrics Parse(string name, ReadOnlySpan<byte> data)
    {
        try
        {
            // Slicing or reading past the end of the span throws ArgumentOutOfRangeException.
            // ParseCore relies on this in place of a length check before each read, and the catch
            // below turns it into the exception that Load expects.
            return ParseCore(name, data);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("the file ends inside a table.", ex);
        }
    }

    /// <summary>
    /// Glyphs beyond the table share its last width, as in a fixed-width font that stores just one:
    /// with 3 entries, glyph 7 uses entry 2. With no entries the width is half an em, so a font
    /// made by Empty advances 500 of 1000 units, or 8 pixels at size 16.
    /// </summary>
    private float AdvanceOfGlyph(ushort glyph) =>
        m_advances.Length == 0 ? UnitsPerEm / 2f : m_advances[Math.Min(glyph, m_advances.Length - 1)];

    private static FontMetrics ParseCore(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("too short to be a font.");
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            throw new InvalidDataException("not a TrueType or OpenType font.");
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // -1 marks a table not yet found. The checked conversion below cannot yield a negative
        // offset, so the two never mix.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // Records of 16 bytes follow the 12-byte header, so record 2 starts at byte 44. The
            // tag fills the first 4 bytes and the table's offset from the start of the file is at
            // byte 8.
            ReadOnlySpan<byte> record = data.Slice(12 + (i * 16), 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                default: break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("a required table (head, hhea, hmtx or cmap) is missing.");
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        // Each scaled measure divides by this value, so zero would give infinite or undefined
        // sizes.
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException("units per em is zero.");
        }

        // These three are read as signed, since the descender is normally below zero; LineHeight
        // subtracts it and so adds the depth.
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 8)..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++)
        {
            // Each entry is 4 bytes, of which only the first two, the advance, are kept.
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + (i * 4))..]);
        }

        return new FontMetrics(name, unitsPerEm, ascender, descender, lineGap, ReadCharacterMap(data, cmap), advances);
    }

    /// <summary>
    /// Works in two steps: picks the best subtable by rank, then expands it into one dictionary
    /// entry per character. Subtable offsets count from the start of the cmap table, not of the
    /// file.
    /// </summary>
    private static Dictionary<int, ushort> ReadCharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> record = data[(cmap + 4 + (i * 8))..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]));
            int format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

            // Prefer the full Unicode map (format 12) over the basic plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables, and rank 0 can
            // never win, so best stays -1 when nothing usable exists. Past this point the format
            // is therefore either 12 or 4.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map.");
        }

        var glyphs = new Dictionary<int, ushort>();
        if (BinaryPrimitives.ReadUInt16BigEndian(data[best..]) == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(data[(best + 12)..]);
            for (int i = 0; i < groups; i++)
            {
                ReadOnlySpan<byte> g = data[(best + 16 + (i * 12))..];
                uint start = BinaryPrimitives.ReadUInt32BigEndian(g);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
                // A group maps a run of characters to consecutive glyphs: start 65, end 67 and
                // glyph 10 give 65 to 10, 66 to 11 and 67 to 12. The upper bound is the last
                // Unicode code point; it also ends the loop when a file claims a huge end.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    glyphs[(int)c] = (ushort)(glyph + c - start);
                }
            }

            return glyphs;
        }

        // The field holds twice the segment count. Four parallel arrays of 2-byte entries follow,
        // with 2 unused bytes after the first: with best at 100 and 3 segments, ends is 114,
        // starts 122, deltas 128 and rangeOffsets 134.
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(data[(best + 6)..]) / 2;
        int ends = best + 14;
        int starts = ends + (segCount * 2) + 2;
        int deltas = starts + (segCount * 2);
        int rangeOffsets = deltas + (segCount * 2);
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + (s * 2))..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + (s * 2))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data[(rangeOffsets + (s * 2))..]);
            // 0xFFFF is left out because the closing segment uses it as an end mark and not as a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, so a negative delta works: character 65 with delta
                    // -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the array. With
                    // rangeOffsets at 134, segment 1, offset 4 and the third character of the
                    // segment, the glyph is read at 134 + 2 + 4 + 4 = 144.
                    int at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // some other glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                // Unmapped characters stay out of the dictionary, so HasGlyph reports them as
                // missing.
                if (glyph != 0)
                {
                    glyphs[c] = (ushort)glyph;
                }
            }
        }

        return glyphs;
    }
}
