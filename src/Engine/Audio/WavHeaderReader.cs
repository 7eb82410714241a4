/*
 * Walks the chunks of a WAVE file from byte 12, skipping those it does not know, and returns at
 * the first "data" chunk. The format chunk must come earlier, because its block size turns the
 * data's byte count into frames. No sample is decoded, and anything unusable ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads a RIFF WAVE header: the "fmt " chunk and the size of the "data" chunk.</summary>
internal static class WavHeaderReader
{
    private const int MaxChannels = 32;
    private const int MaxSampleRate = 1_000_000;

    public static AudioHeader Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file.StartsWith("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int channels = 0;
        int rate = 0;
        int blockAlign = 0;
        int offset = 12;
        // A chunk header takes 8 bytes, a 4-byte id and a 4-byte size; a shorter tail ends the
        // walk.
        while (offset <= file.Length - 8)
        {
            ReadOnlySpan<byte> id = file.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(offset + 4)..]);
            int body = offset + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                {
                    throw new InvalidDataException("WAV format chunk is too short");
                }

                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 12)..]);
                // 1 is PCM, 3 is float and 0xFFFE the extensible form.
                if (tag is not (1 or 3 or 0xFFFE))
                {
                    throw new InvalidDataException($"WAV sample format {tag} is not PCM or float");
                }

                // A block at least as large as the channel count is never zero, so the division by
                // it below cannot fail.
                if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxSampleRate || blockAlign < channels)
                {
                    throw new InvalidDataException($"WAV format is not playable ({channels} channels, {rate} Hz, block {blockAlign})");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels means no format chunk was read, since one that declares zero is
                // rejected.
                if (channels == 0)
                {
                    throw new InvalidDataException("WAV data comes before its format chunk");
                }

                // A cut file plays what it holds: the length is what is there, not what was promised.
                long bytes = Math.Min(size, available);
                // A block holds one sample for every channel: 4000 bytes of 16-bit stereo, at 4
                // bytes a block, are 1000 frames.
                return new AudioHeader(AudioFormat.Wav, channels, rate, bytes / blockAlign);
            }

            // Chunks are padded to an even size.
            long next = body + (long)size + (size & 1);
            // The sum is a long because a uint size can exceed int; past this check it fits the
            // int offset. A 5-byte body at 20 leads to 26.
            if (next > file.Length)
            {
                break;
            }

            offset = (int)next;
        }

        throw new InvalidDataException("WAV file has no format or data chunk");
    }
}
