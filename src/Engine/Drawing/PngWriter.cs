using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Drawing;

/// <summary>
/// Writes 8-bit PNG files with the fastest compression: screenshots are taken in tests and on
/// request, where the time to write them matters more than their size. An image whose pixels are
/// all opaque is written without its alpha channel, which decodes to the same pixels.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] s_signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (four bytes a pixel, rows from the top) as a PNG file to <paramref name="output"/>.</summary>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        bool opaque = IsOpaque(rgba);
        int channels = opaque ? 3 : 4;
        output.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = opaque ? (byte)2 : (byte)6;
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        using (var pixels = new MemoryStream())
        {
            using (var deflate = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                // Each row starts with its filter, none here: filtering would cost more than it saves at this level.
                byte[] row = new byte[1 + (width * channels)];
                for (int y = 0; y < height; y++)
                {
                    ReadOnlySpan<byte> source = rgba.Slice(y * width * 4, width * 4);
                    if (opaque)
                    {
                        for (int x = 0, o = 1; x < width; x++, o += 3)
                        {
                            row[o] = source[x * 4];
                            row[o + 1] = source[(x * 4) + 1];
                            row[o + 2] = source[(x * 4) + 2];
                        }
                    }
                    else
                    {
                        source.CopyTo(row.AsSpan(1));
                    }

                    deflate.Write(row);
                }
            }

            WriteChunk(output, "IDAT"u8, pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        }

        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>Writes the PNG file to <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Write(file, rgba, width, height);
    }

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
