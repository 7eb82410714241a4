namespace Engine.Audio;

/// <summary>The file formats an <see cref="AudioClip"/> is made from.</summary>
public enum AudioFormat
{
    /// <summary>RIFF WAVE (PCM or float samples).</summary>
    Wav,

    /// <summary>Ogg Vorbis.</summary>
    Ogg,
}
