namespace Engine.Audio;

/// <summary>What a sound file's header says: format, channels, sample rate and length in sample frames.</summary>
/// <param name="Format">The file format.</param>
/// <param name="Channels">Channels per frame.</param>
/// <param name="SampleRate">Frames per second.</param>
/// <param name="Frames">Sample frames in the file.</param>
public readonly record struct AudioHeader(AudioFormat Format, int Channels, int SampleRate, long Frames)
{
    /// <summary>The length in seconds.</summary>
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>
    /// Reads the header of a WAV or OGG file from its bytes, telling them apart by their
    /// signature. Throws <see cref="InvalidDataException"/> when the bytes are neither, or the header is damaged.
    /// </summary>
    public static AudioHeader Read(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith("RIFF"u8))
        {
            return WavHeaderReader.Read(file);
        }

        if (file.StartsWith("OggS"u8))
        {
            return OggHeaderReader.Read(file);
        }

        throw new InvalidDataException("not a WAV or OGG file");
    }
}
