using System.Buffers.Binary;
using System.Text;
using Engine.Typography;

namespace Engine.Tests.UI;

/// <summary>Builds small font files table by table, and cuts small real ones from the shipped font.</summary>
internal static class FontFiles
{
    public static string ShippedFont => Path.Combine(AppContext.BaseDirectory, "assets", Fonts.DefaultFontPath);

    /// <summary>A font file holding <paramref name="tables"/>, each at the offset its directory record gives.</summary>
    public static byte[] Sfnt(params (string Tag, byte[] Data)[] tables)
    {
        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(tables.Length));
        file.AddRange(new byte[6]);
        int offset = 12 + (tables.Length * 16);
        foreach ((string tag, byte[] data) in tables)
        {
            file.AddRange(Encoding.ASCII.GetBytes(tag));
            file.AddRange(U32(0));
            file.AddRange(U32((uint)offset));
            file.AddRange(U32((uint)data.Length));
            offset += (data.Length + 3) & ~3;
        }

        foreach ((_, byte[] data) in tables)
        {
            file.AddRange(data);
            file.AddRange(new byte[((data.Length + 3) & ~3) - data.Length]);
        }

        return [.. file];
    }

    /// <summary>A whole font: 1000 units per em, the advances given, and the character map given.</summary>
    public static byte[] Font(byte[] cmap, params ushort[] advances)
    {
        byte[] head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        byte[] hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 880);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -120);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
        byte[] hmtx = new byte[advances.Length * 4];
        for (int i = 0; i < advances.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);
        }

        return Sfnt(("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx));
    }

    /// <summary>A 'cmap' table with one Windows Unicode map (format 4 or 12, as the subtable says).</summary>
    public static byte[] Cmap(byte[] subtable, uint offset = 12)
    {
        bool full = BinaryPrimitives.ReadUInt16BigEndian(subtable) == 12;
        return [.. U16(0), .. U16(1), .. U16(3), .. U16(full ? 10 : 1), .. U32(offset), .. subtable];
    }

    /// <summary>Format 4: segments of the basic plane; a segment with glyphs maps through its array, else through its delta.</summary>
    public static byte[] Format4(params (int Start, int End, int Delta, ushort[]? Glyphs)[] segments)
    {
        int n = segments.Length;
        var arrays = new List<byte>();
        var rangeOffsets = new int[n];
        for (int s = 0; s < n; s++)
        {
            if (segments[s].Glyphs is { } glyphs)
            {
                // From the segment's own range-offset entry to its glyphs after all the entries.
                rangeOffsets[s] = ((n - s) * 2) + arrays.Count;
                foreach (ushort g in glyphs)
                {
                    arrays.AddRange(U16(g));
                }
            }
        }

        var t = new List<byte>();
        t.AddRange(U16(4));
        t.AddRange(U16(16 + (n * 8) + arrays.Count));
        t.AddRange(U16(0));
        t.AddRange(U16(n * 2));
        t.AddRange(new byte[6]);
        t.AddRange(segments.SelectMany(s => U16(s.End)));
        t.AddRange(U16(0));
        t.AddRange(segments.SelectMany(s => U16(s.Start)));
        t.AddRange(segments.SelectMany(s => U16(s.Delta & 0xFFFF)));
        t.AddRange(rangeOffsets.SelectMany(U16));
        t.AddRange(arrays);
        return [.. t];
    }

    /// <summary>Format 12: groups of consecutive characters mapped to consecutive glyphs.</summary>
    public static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups) =>
    [
        .. U16(12), .. U16(0), .. U32((uint)(16 + (groups.Length * 12))), .. U32(0), .. U32((uint)groups.Length),
        .. groups.SelectMany(g => U32(g.Start).Concat(U32(g.End)).Concat(U32(g.Glyph))),
    ];

    /// <summary>
    /// A small real font cut from the shipped one: its own header tables and character map, with
    /// only the first <paramref name="metrics"/> advances kept (later glyphs take the last one).
    /// </summary>
    public static byte[] CutFromShippedFont(int metrics)
    {
        byte[] font = File.ReadAllBytes(ShippedFont);
        byte[] hhea = Table(font, "hhea");
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)metrics);
        return Sfnt(("cmap", Table(font, "cmap")), ("head", Table(font, "head")), ("hhea", hhea), ("hmtx", Table(font, "hmtx")[..(metrics * 4)]));
    }

    private static byte[] Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> record = font.AsSpan(12 + (i * 16), 16);
            if (Encoding.ASCII.GetString(record[..4]) == tag)
            {
                return font.AsSpan(BinaryPrimitives.ReadInt32BigEndian(record[8..]), BinaryPrimitives.ReadInt32BigEndian(record[12..])).ToArray();
            }
        }

        throw new InvalidOperationException($"The shipped font has no '{tag}' table.");
    }

    private static byte[] U16(int value) => [(byte)(value >> 8), (byte)value];

    private static byte[] U32(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
