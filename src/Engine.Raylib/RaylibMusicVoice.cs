using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>A streamed voice (music): raylib decodes the clip's file as it plays, from a native copy that lives as long as the stream.</summary>
internal sealed unsafe class RaylibMusicVoice : IAudioVoice
{
    private readonly byte* m_data;
    private readonly Action<RaylibMusicVoice> m_disposed;
    private Music m_music;
    private bool m_started;
    private bool m_isDisposed;
    private float m_volume = 1f;
    private float m_pitch = 1f;

    private RaylibMusicVoice(AudioClip clip, byte* data, Music music, Action<RaylibMusicVoice> disposed)
    {
        m_disposed = disposed;
        Clip = clip;
        m_data = data;
        m_music = music;
    }

    public AudioClip Clip { get; }

    public bool IsPlaying => m_started && !IsPaused && !m_isDisposed;

    public bool IsPaused { get; private set; }

    public bool Loop
    {
        get => m_music.Looping;
        set => m_music.Looping = value;
    }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (!m_isDisposed)
            {
                Raylib.SetMusicVolume(m_music, m_volume);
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
                Raylib.SetMusicPitch(m_music, m_pitch);
            }
        }
    }

    /// <summary>A stream of the clip, or null when raylib cannot read it.</summary>
    public static RaylibMusicVoice? Open(AudioClip clip, Action<RaylibMusicVoice> disposed)
    {
        byte[] file = clip.Data;
        byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, file.Length));
        file.CopyTo(new Span<byte>(data, file.Length));
        sbyte* type = stackalloc sbyte[5];
        ReadOnlySpan<byte> name = clip.Format == AudioFormat.Ogg ? ".ogg"u8 : ".wav"u8;
        for (int i = 0; i < 4; i++)
        {
            type[i] = (sbyte)name[i];
        }

        type[4] = 0;
        Music music = Raylib.LoadMusicStreamFromMemory(type, data, file.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }

        music.Looping = false;
        return new RaylibMusicVoice(clip, data, music, disposed);
    }

    public void Play()
    {
        if (m_isDisposed)
        {
            return;
        }

        m_started = true;
        IsPaused = false;
        Raylib.StopMusicStream(m_music);
        Raylib.PlayMusicStream(m_music);
    }

    public void Pause()
    {
        if (m_started && !m_isDisposed)
        {
            IsPaused = true;
            Raylib.PauseMusicStream(m_music);
        }
    }

    public void Resume()
    {
        if (IsPaused && !m_isDisposed)
        {
            IsPaused = false;
            Raylib.ResumeMusicStream(m_music);
        }
    }

    public void Stop()
    {
        m_started = false;
        IsPaused = false;
        if (!m_isDisposed)
        {
            Raylib.StopMusicStream(m_music);
        }
    }

    public void Update(double realSeconds)
    {
        if (m_isDisposed || !m_started || IsPaused)
        {
            return;
        }

        Raylib.UpdateMusicStream(m_music);
        if (!Raylib.IsMusicStreamPlaying(m_music))
        {
            m_started = false;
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
        Raylib.UnloadMusicStream(m_music);
        NativeMemory.Free(m_data);
        m_disposed(this);
    }
}
