using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads an Ogg Vorbis file's length without decoding it: channels and sample rate from the
/// identification header in the first page, frames from the last granule position of that stream.
/// </summary>
internal static class OggHeaderReader
{
    private const int PageHeaderSize = 27;

    public static AudioHeader Read(ReadOnlySpan<byte> file)
    {
        if (!TryPage(file, 0, out int firstLength, out _, out uint serial) || (file[5] & 0x02) == 0)
        {
            throw new InvalidDataException("not an Ogg stream (no first page)");
        }

        // The identification packet: 0x01 "vorbis", version, channels, rate.
        int segments = file[26];
        ReadOnlySpan<byte> packet = file[(PageHeaderSize + segments)..firstLength];
        if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("Ogg stream is not Vorbis");
        }

        int channels = packet[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels < 1 || rate < 1)
        {
            throw new InvalidDataException($"Vorbis header is not playable ({channels} channels, {rate} Hz)");
        }

        long granule = 0;
        int offset = 0;
        while (TryPage(file, offset, out int length, out long pageGranule, out uint pageSerial))
        {
            // -1 marks a page on which no packet ends.
            if (pageSerial == serial && pageGranule > granule)
            {
                granule = pageGranule;
            }

            offset += length;
        }

        return new AudioHeader(AudioFormat.Ogg, channels, rate, granule);
    }

    /// <summary>The page at <paramref name="offset"/>, when a whole one is there.</summary>
    private static bool TryPage(ReadOnlySpan<byte> file, int offset, out int length, out long granule, out uint serial)
    {
        length = 0;
        granule = 0;
        serial = 0;
        if (offset < 0 || file.Length - offset < PageHeaderSize)
        {
            return false;
        }

        ReadOnlySpan<byte> page = file[offset..];
        if (!page.StartsWith("OggS"u8) || page[4] != 0)
        {
            return false;
        }

        int segments = page[26];
        if (page.Length < PageHeaderSize + segments)
        {
            return false;
        }

        int body = 0;
        foreach (byte lacing in page.Slice(PageHeaderSize, segments))
        {
            body += lacing;
        }

        length = PageHeaderSize + segments + body;
        if (page.Length < length)
        {
            return false;
        }

        granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
        serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        return true;
    }
}
