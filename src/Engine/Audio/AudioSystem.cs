using Engine.Frame;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// The sound of a world: the device the host opened, and every voice the audio sources made,
/// advanced once per frame so clips end, loop and stream.
/// </summary>
public sealed class AudioSystem : IWorldService, IFrameStep, IWakeSource
{
    // A voice that plays is advanced this often while nothing else runs frames: a stream's
    // buffers are refilled in time (the window library's hold about a fifteenth of a second), and
    // the end of a sound is noticed soon after.
    private const double PlayingWakeSeconds = 1.0 / 40.0;

    private readonly List<IAudioVoice> m_voices = [];
    private double? m_lastUpdate;
    private IAudioDevice m_device = new SilentAudioDevice();
    private World? m_world;

    public static AudioSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<AudioSystem>();
    }

    /// <summary>The device voices are made on; the silent one until the host sets its own.</summary>
    public IAudioDevice Device
    {
        get => m_device;
        set => m_device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Voices alive now.</summary>
    public int VoiceCount => m_voices.Count;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.EndOfFrame, this);
        world.AddWakeSource(this);
    }

    public double NextWake(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (IAudioVoice voice in m_voices)
        {
            if (voice.IsPlaying && !voice.IsPaused)
            {
                return world.Clock.RealTime + PlayingWakeSeconds;
            }
        }

        return WakeTime.Never;
    }

    /// <summary>A new voice of the clip on the current device, advanced every frame until disposed through <see cref="Release"/>.</summary>
    public IAudioVoice CreateVoice(AudioClip clip, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        IAudioVoice voice = m_device.CreateVoice(clip, streamed);
        m_voices.Add(voice);
        return voice;
    }

    /// <summary>Stops and frees a voice.</summary>
    public void Release(IAudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (m_voices.Remove(voice))
        {
            voice.Dispose();
        }
    }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // By the real clock, not the frame's delta: a voice plays on while the host waits idle.
        double now = (m_world ?? world).Clock.RealTime;
        double seconds = m_lastUpdate is { } last ? Math.Max(0, now - last) : (m_world ?? world).Clock.UnscaledDeltaTime;
        m_lastUpdate = now;
        foreach (IAudioVoice voice in m_voices)
        {
            voice.Update(seconds);
        }
    }
}
