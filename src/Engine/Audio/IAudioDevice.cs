namespace Engine.Audio;

/// <summary>The sound output. When no device opens, the silent one stands in and the program runs on without sound.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>False for the silent stand-in.</summary>
    bool IsAudible { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// A new voice of <paramref name="clip"/>, stopped. A streamed voice decodes as it plays
    /// (music); another decodes the clip once and shares it between its voices. A device that
    /// cannot play a clip gives a silent voice, which still keeps time.
    /// </summary>
    IAudioVoice CreateVoice(AudioClip clip, bool streamed) => new SilentAudioVoice(clip);
}
