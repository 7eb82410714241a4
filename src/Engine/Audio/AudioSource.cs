using Engine.Scene;
using Engine.Templates;

namespace Engine.Audio;

/// <summary>
/// Plays a clip on the scene object: <see cref="Play"/> plays the source's own clip (looping or
/// not, optionally streamed as music), <see cref="PlayOneShot"/> plays any clip once over
/// whatever is playing. A disabled source plays nothing; disabling or destroying it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> m_oneShots = [];

    [SerializeField]
    private AudioClip? m_clip;

    [SerializeField]
    private bool m_loop;

    [SerializeField]
    private float m_volume = 1f;

    [SerializeField]
    private float m_pitch = 1f;

    [SerializeField]
    private bool m_streamed;

    [SerializeField]
    private bool m_playOnAwake;

    private IAudioVoice? m_voice;
    private IAudioDevice? m_voiceDevice;
    private bool m_paused;
    private bool m_pendingAwakePlay;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (value == m_clip)
            {
                return;
            }

            StopVoice();
            m_clip = value;
        }
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            m_voice?.Loop = value;
        }
    }

    /// <summary>0 to 1; applies to one-shots as well (scaled by theirs).</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            m_voice?.Volume = m_volume;
        }
    }

    /// <summary>Playback speed of the source's clip; 1 is as recorded.</summary>
    public float Pitch
    {
        get => m_pitch;
        set
        {
            m_pitch = Math.Max(0f, value);
            m_voice?.Pitch = m_pitch;
        }
    }

    /// <summary>Streams the clip as it plays instead of decoding it whole (for music). Applies from the next <see cref="Play"/>.</summary>
    public bool Streamed
    {
        get => m_streamed;
        set => m_streamed = value;
    }

    /// <summary>Plays the clip when the source is first enabled.</summary>
    public bool PlayOnAwake
    {
        get => m_playOnAwake;
        set => m_playOnAwake = value;
    }

    /// <summary>True while the clip or a one-shot plays (not while paused).</summary>
    public bool IsPlaying => !m_paused && ((m_voice?.IsPlaying ?? false) || m_oneShots.Any(v => v.IsPlaying));

    public bool IsPaused => m_paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            DropEndedOneShots();
            return m_oneShots.Count;
        }
    }

    /// <summary>Plays the clip from the start; nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (m_clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        AudioSystem audio = AudioSystem.For(SceneObject.World);
        if (m_voice is null || m_voiceDevice != audio.Device || m_voice.Clip != m_clip || m_clip.IsDisposed)
        {
            StopVoice();
            m_voice = audio.CreateVoice(m_clip, m_streamed);
            m_voiceDevice = audio.Device;
        }

        m_voice.Loop = m_loop;
        m_voice.Volume = m_volume;
        m_voice.Pitch = m_pitch;
        m_paused = false;
        m_voice.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled || clip.IsDisposed)
        {
            return;
        }

        DropEndedOneShots();
        IAudioVoice voice = AudioSystem.For(SceneObject.World).CreateVoice(clip, streamed: false);
        voice.Volume = Math.Clamp(m_volume * volumeScale, 0f, 1f);
        voice.Pitch = m_pitch;
        m_oneShots.Add(voice);
        voice.Play();
        if (m_paused)
        {
            voice.Pause();
        }
    }

    /// <summary>Pauses the clip and the one-shots.</summary>
    public void Pause()
    {
        m_paused = true;
        m_voice?.Pause();
        foreach (IAudioVoice voice in m_oneShots)
        {
            voice.Pause();
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        m_paused = false;
        m_voice?.Resume();
        foreach (IAudioVoice voice in m_oneShots)
        {
            voice.Resume();
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        m_paused = false;
        m_voice?.Stop();
        ReleaseOneShots();
    }

    protected override void Awake()
    {
        if (m_playOnAwake)
        {
            // Played on first enable, once the object is live.
            m_pendingAwakePlay = true;
        }
    }

    protected override void OnEnable()
    {
        if (m_pendingAwakePlay)
        {
            m_pendingAwakePlay = false;
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        StopVoice();
        ReleaseOneShots();
    }

    private void StopVoice()
    {
        if (m_voice is not null)
        {
            AudioSystem.For(SceneObject.World).Release(m_voice);
        }

        m_voice = null;
        m_voiceDevice = null;
        m_paused = false;
    }

    private void ReleaseOneShots()
    {
        if (m_oneShots.Count == 0)
        {
            return;
        }

        AudioSystem audio = AudioSystem.For(SceneObject.World);
        foreach (IAudioVoice voice in m_oneShots)
        {
            audio.Release(voice);
        }

        m_oneShots.Clear();
    }

    private void DropEndedOneShots()
    {
        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            IAudioVoice voice = m_oneShots[i];
            if (!voice.IsPlaying && !voice.IsPaused)
            {
                AudioSystem.For(SceneObject.World).Release(voice);
                m_oneShots.RemoveAt(i);
            }
        }
    }
}
