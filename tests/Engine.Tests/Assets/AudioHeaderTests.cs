/*
 * Checks that the format, channels, rate and frame count of a sound are read from its bytes, for
 * whole, cut, foreign and mutated input. The Ogg sample is a real file and the WAV samples are
 * generated.
 */
using Engine.Audio;

namespace Engine.Tests.Assets;

public sealed class AudioHeaderTests
{
    [Fact]
    public void AnOggLengthComesFromItsLastGranuleAndItsRate()
    {
        AudioHeader header = AudioHeader.Read(AssetFixtures.Ogg);

        // 2000 frames at 8000 Hz give the 0.25 seconds checked next.
        Assert.Equal(new AudioHeader(AudioFormat.Ogg, 1, 8000, 2000), header);
        Assert.Equal(0.25, header.Seconds);
    }

    [Theory]
    [InlineData(8000, 1, 8000, 1.0)]
    [InlineData(4410, 2, 44100, 0.1)]
    public void AWavLengthComesFromItsDataSize(int frames, int channels, int rate, double seconds)
    {
        AudioHeader header = AudioHeader.Read(AssetFixtures.Wav(frames, channels, rate));

        Assert.Equal(new AudioHeader(AudioFormat.Wav, channels, rate, frames), header);
        Assert.Equal(seconds, header.Seconds, 6);
    }

    [Fact]
    public void ACutFileIsAsLongAsWhatItHolds()
    {
        byte[] wav = AssetFixtures.Wav(8000);
        byte[] ogg = AssetFixtures.Ogg;

        // 8000 mono 16-bit frames take 16000 bytes. Cutting 10000 leaves 6000, or 3000 frames,
        // although the header still claims 16000 bytes.
        Assert.Equal(3000, AudioHeader.Read(wav[..(wav.Length - 10000)]).Frames);
        // Losing one byte breaks the last page, so its granule of 2000 must not count.
        Assert.InRange(AudioHeader.Read(ogg[..(ogg.Length - 1)]).Frames, 0, 1999);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("OggS")]
    [InlineData("ID3 not a wav")]
    public void NotASoundIsADocumentedError(string text) =>
        Assert.Throws<InvalidDataException>(() => AudioHeader.Read(AssetFixtures.Utf8(text)));

    [Fact]
    public void TheHeaderReadersSurviveMutatedInput() =>
        Nonogram.Testing.Fuzz.Run([AssetFixtures.Ogg, AssetFixtures.Wav(100, 2)], 3000, seed: 7, bytes => AudioHeader.Read(bytes), typeof(InvalidDataException));
}
