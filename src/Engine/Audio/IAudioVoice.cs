namespace Engine.Audio;

/// <summary>
/// One playing instance of a clip on a device. Several voices of one clip play over each other.
/// Main thread only.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>; false while paused.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Playback speed; 1 is as recorded.</summary>
    float Pitch { get; set; }

    /// <summary>Plays from the start.</summary>
    void Play();

    void Pause();

    /// <summary>Goes on from where <see cref="Pause"/> stopped it.</summary>
    void Resume();

    void Stop();

    /// <summary>Advances by one frame of real time: ends, loops and feeds streams. The audio system calls it.</summary>
    void Update(double realSeconds);
}
