using System.Buffers.Binary;
using Engine.Diagnostics;

namespace Engine.Typography;

/// <summary>
/// The measures of a TrueType or OpenType font read straight from its file (character map,
/// advance widths, vertical metrics), so that text is laid out the same with or without a window.
/// Only the four tables that layout needs are read; the character map stays as the font's own
/// sorted ranges, searched by halving, so a large CJK font costs no per-character table.
/// </summary>
public sealed class FontMetrics
{
    private readonly CharacterMap m_map;
    private readonly ushort[] m_advances;
    private readonly HashSet<int> m_reportedMissing = [];

    private FontMetrics(string name, int unitsPerEm, int ascender, int descender, int lineGap, CharacterMap map, ushort[] advances)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        m_map = map;
        m_advances = advances;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The distance between baselines at <paramref name="size"/> pixels per em.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    public float AscentAt(float size) => Ascender * size / UnitsPerEm;

    public bool HasGlyph(int codepoint) => m_map.Glyph(codepoint) != 0;

    /// <summary>The advance of a character at <paramref name="size"/>; a missing one advances as the font's missing-glyph box.</summary>
    public float Advance(int codepoint, float size) => AdvanceOfGlyph(m_map.Glyph(codepoint)) * size / UnitsPerEm;

    /// <summary>Logs a character the font lacks, once per character.</summary>
    public void ReportMissing(int codepoint)
    {
        // A font that could not be read was reported once already; every character would follow.
        if (m_map.IsEmpty)
        {
            return;
        }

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
    public static FontMetrics Empty(string name) => new(name, 1000, 800, -200, 0, CharacterMap.None, []);

    /// <summary>Reads a font file; null and a log line naming the file and the fault when it cannot be read.</summary>
    public static FontMetrics? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return TryParse(path, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Font '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Parses the bytes of the font file at <paramref name="path"/>; null and a log line naming the file and the fault when they are malformed.</summary>
    public static FontMetrics? TryParse(string path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return Parse(Path.GetFileNameWithoutExtension(path), data);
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
            return ParseCore(name, data);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("the file ends inside a table.", ex);
        }
    }

    private ushort AdvanceOfGlyph(int glyph) =>
        m_advances.Length == 0 ? (ushort)(UnitsPerEm / 2) : m_advances[Math.Min(glyph, m_advances.Length - 1)];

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
        ReadOnlySpan<byte> head = default, hhea = default, hmtx = default, cmap = default;
        for (int i = 0; i < tableCount; i++)
        {
            ReadOnlySpan<byte> record = data.Slice(12 + (i * 16), 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            switch (tag)
            {
                case 0x68656164: head = Table(data, record, "head"); break;
                case 0x68686561: hhea = Table(data, record, "hhea"); break;
                case 0x686D7478: hmtx = Table(data, record, "hmtx"); break;
                case 0x636D6170: cmap = Table(data, record, "cmap"); break;
                default: break;
            }
        }

        if (head.IsEmpty || hhea.IsEmpty || hmtx.IsEmpty || cmap.IsEmpty)
        {
            throw new InvalidDataException("a required table (head, hhea, hmtx or cmap) is missing.");
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException("units per em is zero.");
        }

        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        ReadOnlySpan<byte> metrics = hmtx[..(metricCount * 4)];
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++)
        {
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(metrics[(i * 4)..]);
        }

        return new FontMetrics(name, unitsPerEm, ascender, descender, lineGap, CharacterMap.Read(cmap), advances);
    }

    /// <summary>A table's bytes from its directory record, checked against the file's end.</summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, ReadOnlySpan<byte> record, string tag)
    {
        uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
        if (offset > (uint)data.Length || length > (uint)data.Length - offset)
        {
            throw new InvalidDataException($"the '{tag}' table lies outside the file.");
        }

        return length == 0 ? throw new InvalidDataException($"the '{tag}' table is empty.") : data.Slice((int)offset, (int)length);
    }
}
