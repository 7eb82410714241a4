namespace Engine.Audio;

/// <summary>The audio device used when no real one opens (as on a server): it accepts everything and plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    public void Dispose()
    {
    }
}
