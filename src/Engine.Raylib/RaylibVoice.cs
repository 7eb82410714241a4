using Engine.Audio;

namespace Engine.RaylibBackend;

/// <summary>
/// What the raylib voices share: the started and paused states, volume and pitch, and the
/// order of play, pause, resume and stop; the kinds supply the raylib calls.
/// </summary>
internal abstract class RaylibVoice(AudioClip clip) : IAudioVoice
{
    private float m_volume = 1f;
    private float m_pitch = 1f;

    public AudioClip Clip { get; } = clip;

    public virtual bool IsPlaying => Started && !IsPaused && !IsDisposed;

    public bool IsPaused { get; private set; }

    public abstract bool Loop { get; set; }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (!IsDisposed)
            {
                ApplyVolume(m_volume);
            }
        }
    }

    public float Pitch
    {
        get => m_pitch;
        set
        {
            m_pitch = Math.Max(0.01f, value);
            if (!IsDisposed)
            {
                ApplyPitch(m_pitch);
            }
        }
    }

    /// <summary>From <see cref="Play"/> until it ends or is stopped.</summary>
    protected bool Started { get; set; }

    protected bool IsDisposed { get; private set; }

    public void Play()
    {
        if (IsDisposed)
        {
            return;
        }

        Started = true;
        IsPaused = false;
        NativeStop();
        NativePlay();
    }

    public void Pause()
    {
        if (Started && !IsDisposed)
        {
            IsPaused = true;
            NativePause();
        }
    }

    public void Resume()
    {
        if (IsPaused && !IsDisposed)
        {
            IsPaused = false;
            NativeResume();
        }
    }

    public void Stop()
    {
        Started = false;
        IsPaused = false;
        if (!IsDisposed)
        {
            NativeStop();
        }
    }

    public void Update(double realSeconds)
    {
        if (!IsDisposed && Started && !IsPaused)
        {
            Advance();
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Stop();
        IsDisposed = true;
        Free();
    }

    protected abstract void ApplyVolume(float volume);

    protected abstract void ApplyPitch(float pitch);

    protected abstract void NativePlay();

    protected abstract void NativePause();

    protected abstract void NativeResume();

    protected abstract void NativeStop();

    /// <summary>One frame of a started, unpaused voice: loop or end, feed a stream.</summary>
    protected abstract void Advance();

    /// <summary>Frees the raylib side, once.</summary>
    protected abstract void Free();
}
