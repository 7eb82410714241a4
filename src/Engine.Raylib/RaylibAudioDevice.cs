using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The sound card through raylib. Opened only when a device answers; otherwise the silent device stands in.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, (Sound Shared, List<RaylibSoundVoice> Voices)> m_sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RaylibMusicVoice> m_streams = [];
    private readonly HashSet<AudioClip> m_unplayable = new(ReferenceEqualityComparer.Instance);
    private float m_volume = 1f;
    private bool m_closed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public bool IsAudible => !m_closed;

    public float MasterVolume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(m_volume);
        }
    }

    /// <summary>
    /// Opens the device on a thread of its own, so the tens of milliseconds a sound server may take
    /// overlap the opening of the window; the host waits for the task before it first uses the device.
    /// </summary>
    /// <param name="first">Run on that thread before the device opens (the library's log level).</param>
    public static Task<IAudioDevice> OpenAsync(Action? first = null) =>
        Task.Factory.StartNew(
            () =>
            {
                first?.Invoke();
                return OpenOrSilent();
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

    /// <summary>The real device, or the silent one with one log line saying why.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice();
        }

        EngineLog.Warning("No audio device could be opened; the game runs without sound.");
        return new SilentAudioDevice();
    }

    /// <summary>
    /// A voice of the clip: streamed ones read the file as they play; others share one decoded
    /// copy per clip, freed when the clip is disposed. A clip raylib cannot decode gets a silent
    /// voice after one log line.
    /// </summary>
    public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_closed || clip.IsDisposed || m_unplayable.Contains(clip))
        {
            return new SilentAudioVoice(clip);
        }

        if (streamed)
        {
            RaylibMusicVoice? stream = RaylibMusicVoice.Open(clip, v => m_streams.Remove(v));
            if (stream is null)
            {
                return Unplayable(clip);
            }

            m_streams.Add(stream);
            return stream;
        }

        if (!m_sounds.TryGetValue(clip, out (Sound Shared, List<RaylibSoundVoice> Voices) entry))
        {
            Wave wave = Raylib.LoadWaveFromMemory(clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav", clip.Data);
            if (!Raylib.IsWaveValid(wave))
            {
                return Unplayable(clip);
            }

            Sound shared = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            entry = (shared, []);
            m_sounds[clip] = entry;
            clip.Disposed += OnClipDisposed;
        }

        var voice = new RaylibSoundVoice(clip, entry.Shared, v => entry.Voices.Remove(v));
        entry.Voices.Add(voice);
        return voice;
    }

    private SilentAudioVoice Unplayable(AudioClip clip)
    {
        EngineLog.Error($"Audio clip '{clip.Name}' could not be decoded; it plays silently.");
        m_unplayable.Add(clip);
        return new SilentAudioVoice(clip);
    }

    private void OnClipDisposed(AudioClip clip)
    {
        if (m_sounds.Remove(clip, out (Sound Shared, List<RaylibSoundVoice> Voices) entry))
        {
            // Aliases first: they play the shared samples.
            foreach (RaylibSoundVoice voice in entry.Voices.ToArray())
            {
                voice.Dispose();
            }

            Raylib.UnloadSound(entry.Shared);
        }
    }

    public void Dispose()
    {
        if (m_closed)
        {
            return;
        }

        m_closed = true;
        foreach (AudioClip clip in m_sounds.Keys.ToArray())
        {
            clip.Disposed -= OnClipDisposed;
            OnClipDisposed(clip);
        }

        foreach (RaylibMusicVoice stream in m_streams.ToArray())
        {
            stream.Dispose();
        }

        Raylib.CloseAudioDevice();
    }
}
