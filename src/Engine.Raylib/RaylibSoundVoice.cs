using Raylib_cs;

namespace Engine.Backend;

/// <summary>A voice of a clip decoded whole: a raylib sound alias sharing the clip's samples, looped by hand.</summary>
internal sealed class RaylibSoundVoice : IAudioVoice
{
    private readonly Sound m_alias;
    private readonly Action<RaylibSoundVoice> m_disposed;
    private bool m_started;
    private bool m_isDisposed;
    private float m_volume = 1f;
    private float m_pitch = 1f;

    public RaylibSoundVoice(AudioClip clip, Sound shared, Action<RaylibSoundVoice> disposed)
    {
        Clip = clip;
        m_alias = Raylib.LoadSoundAlias(shared);
        m_disposed = disposed;
    }

    public AudioClip Clip { get; }

    public bool IsPlaying => m_started && !IsPaused && !m_isDisposed && (Loop || Raylib.IsSoundPlaying(m_alias));

    public bool IsPaused { get; private set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (!m_isDisposed)
            {
                Raylib.SetSoundVolume(m_alias, m_volume);
            }
        }
    }

    public float Pitch
    {
        get => m_pitch;
        set
        {
            m_pitch = Math.Max(0.01f, value);
            if (!m_isDisposed)
            {
                Raylib.SetSoundPitch(m_alias, m_pitch);
            }
        }
    }

    public void Play()
    {
        if (m_isDisposed)
        {
            return;
        }

        m_started = true;
        IsPaused = false;
        Raylib.StopSound(m_alias);
        Raylib.PlaySound(m_alias);
    }

    public void Pause()
    {
        if (m_started && !m_isDisposed)
        {
            IsPaused = true;
            Raylib.PauseSound(m_alias);
        }
    }

    public void Resume()
    {
        if (IsPaused && !m_isDisposed)
        {
            IsPaused = false;
            Raylib.ResumeSound(m_alias);
        }
    }

    public void Stop()
    {
        m_started = false;
        IsPaused = false;
        if (!m_isDisposed)
        {
            Raylib.StopSound(m_alias);
        }
    }

    public void Update(double realSeconds)
    {
        if (m_isDisposed || !m_started || IsPaused)
        {
            return;
        }

        if (!Raylib.IsSoundPlaying(m_alias))
        {
            if (Loop)
            {
                Raylib.PlaySound(m_alias);
            }
            else
            {
                m_started = false;
            }
        }
    }

    public void Dispose()
    {
        if (m_isDisposed)
        {
            return;
        }

        Stop();
        m_isDisposed = true;
        Raylib.UnloadSoundAlias(m_alias);
        m_disposed(this);
    }
}
