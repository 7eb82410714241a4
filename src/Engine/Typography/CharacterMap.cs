using System.Buffers.Binary;

namespace Engine.Typography;

/// <summary>
/// A font's Unicode character map kept as its sorted ranges of characters: a look-up halves the
/// ranges, and reading costs one step per range of the file, never one per character, so a
/// hostile map cannot make reading slower than the file is long.
/// </summary>
internal sealed class CharacterMap
{
    private readonly int[] m_starts;
    private readonly int[] m_ends;

    /// <summary>Added to the character (or to the glyph read from the map's own array), modulo 65536.</summary>
    private readonly int[] m_deltas;

    /// <summary>Where a range's glyph array starts in <see cref="m_glyphArray"/> (bytes), or -1 when the glyph is the character plus the delta.</summary>
    private readonly int[] m_arrays;
    private readonly byte[] m_glyphArray;
    private readonly bool m_basicPlane;

    private CharacterMap(int[] starts, int[] ends, int[] deltas, int[] arrays, byte[] glyphArray, bool basicPlane)
    {
        m_starts = starts;
        m_ends = ends;
        m_deltas = deltas;
        m_arrays = arrays;
        m_glyphArray = glyphArray;
        m_basicPlane = basicPlane;
    }

    public static CharacterMap None { get; } = new([], [], [], [], [], false);

    public bool IsEmpty => m_starts.Length == 0;

    /// <summary>The glyph of a character; 0 (the missing-glyph box) when the font has none.</summary>
    public int Glyph(int codepoint)
    {
        int i = Array.BinarySearch(m_ends, codepoint);
        if (i < 0)
        {
            i = ~i;
        }

        if (i >= m_ends.Length || codepoint < m_starts[i] || (m_basicPlane && codepoint == 0xFFFF))
        {
            return 0;
        }

        if (m_arrays[i] < 0)
        {
            return (codepoint + m_deltas[i]) & 0xFFFF;
        }

        int glyph = BinaryPrimitives.ReadUInt16BigEndian(m_glyphArray.AsSpan(m_arrays[i] + ((codepoint - m_starts[i]) * 2)));
        return glyph == 0 ? 0 : (glyph + m_deltas[i]) & 0xFFFF;
    }

    /// <summary>Reads the best Unicode map of a 'cmap' table; throws <see cref="InvalidDataException"/> or <see cref="ArgumentOutOfRangeException"/> when it is malformed.</summary>
    public static CharacterMap Read(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> record = cmap.Slice(4 + (i * 8), 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset > (uint)cmap.Length - 2)
            {
                throw new InvalidDataException("a character map lies outside the 'cmap' table.");
            }

            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);

            // Prefer the full Unicode map (format 12) over the basic plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = (int)offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map.");
        }

        ReadOnlySpan<byte> map = cmap[best..];
        return BinaryPrimitives.ReadUInt16BigEndian(map) == 12 ? ReadGroups(map) : ReadSegments(map);
    }

    /// <summary>Format 12: groups of consecutive characters with consecutive glyphs.</summary>
    private static CharacterMap ReadGroups(ReadOnlySpan<byte> map)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(map[12..]);
        if (groups > (uint)(map.Length - 16) / 12)
        {
            throw new InvalidDataException("the character map has more groups than the file holds.");
        }

        var starts = new List<int>((int)groups);
        var ends = new List<int>((int)groups);
        var deltas = new List<int>((int)groups);
        for (int i = 0; i < (int)groups; i++)
        {
            ReadOnlySpan<byte> g = map.Slice(16 + (i * 12), 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g);
            uint end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(g[4..]), 0x10FFFF);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            if (start > 0x10FFFF)
            {
                continue;
            }

            CheckOrder(ends, (int)start, (int)end);
            starts.Add((int)start);
            ends.Add((int)end);
            deltas.Add(unchecked((int)(glyph - start)));
        }

        int[] none = new int[starts.Count];
        Array.Fill(none, -1);
        return new CharacterMap([.. starts], [.. ends], [.. deltas], none, [], basicPlane: false);
    }

    /// <summary>Format 4: segments of the basic plane, each a delta or an array of glyphs.</summary>
    private static CharacterMap ReadSegments(ReadOnlySpan<byte> map)
    {
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(map[6..]) / 2;
        int endsAt = 14;
        int startsAt = endsAt + (segCount * 2) + 2;
        int deltasAt = startsAt + (segCount * 2);
        int rangesAt = deltasAt + (segCount * 2);
        ReadOnlySpan<byte> table = map[..(rangesAt + (segCount * 2))];
        var starts = new int[segCount];
        var ends = new int[segCount];
        var deltas = new int[segCount];
        var arrays = new int[segCount];
        bool anyArray = false;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(endsAt + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(startsAt + (s * 2))..]);
            if (start > end || (s > 0 && start <= ends[s - 1]))
            {
                throw new InvalidDataException("the character map's segments are out of order.");
            }

            starts[s] = start;
            ends[s] = end;
            deltas[s] = BinaryPrimitives.ReadInt16BigEndian(table[(deltasAt + (s * 2))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangesAt + (s * 2))..]);
            arrays[s] = -1;
            if (rangeOffset != 0)
            {
                // The offset counts from the segment's own entry to the glyph of its first character.
                int at = rangesAt + (s * 2) + rangeOffset;
                if (at + ((end - start + 1) * 2) > map.Length)
                {
                    throw new InvalidDataException("a character map segment points outside the table.");
                }

                arrays[s] = at;
                anyArray = true;
            }
        }

        return new CharacterMap(starts, ends, deltas, arrays, anyArray ? map.ToArray() : [], basicPlane: true);
    }

    private static void CheckOrder(List<int> ends, int start, int end)
    {
        if (start > end || (ends.Count > 0 && start <= ends[^1]))
        {
            throw new InvalidDataException("the character map's groups are out of order.");
        }
    }
}
