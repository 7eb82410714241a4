/*
 * Tracks a playback position in seconds that Update alone moves forward, using the real time
 * AudioSystem.Run passes in. The started and paused flags decide whether it moves, and reaching
 * the clip's length either wraps the position or clears the started flag.
 */
namespace Engine.Audio;

/// <summary>A voice that plays nothing but keeps time, so a clip still ends after its length.</summary>
public sealed class SilentAudioVoice(AudioClip clip) : IAudioVoice
{
    private double m_position;
    private bool m_started;

    public AudioClip Clip { get; } = clip;

    public bool IsPlaying => m_started && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public void Play()
    {
        m_position = 0;
        m_started = true;
        IsPaused = false;
    }

    /// <summary>
    /// Pausing a stopped voice leaves it unpaused.
    /// </summary>
    public void Pause() => IsPaused = m_started;

    public void Resume() => IsPaused = false;

    public void Stop()
    {
        m_started = false;
        IsPaused = false;
    }

    public void Update(double realSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        // A negative pitch counts as zero: time stands still.
        m_position += realSeconds * Math.Max(Pitch, 0f);
        double length = Clip.Length;
        if (m_position < length)
        {
            return;
        }

        if (Loop && length > 0)
        {
            // The remainder keeps the overshoot: 2.5 s into a 2 s clip goes on at 0.5 s.
            m_position %= length;
        }
        else
        {
            m_started = false;
        }
    }

    public void Dispose() => Stop();
}
