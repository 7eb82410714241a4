using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// A window host's real time between frames. The first frame counts as one frame at the target
/// rate, later ones as the time that passed. With <see cref="FixedStep"/> (a run that saves a
/// screenshot) each frame moves the clock one frame at the target rate, so the picture shows the
/// same moment on every machine and backend, while the stopwatch still keeps the frames' real pace.
/// </summary>
public sealed class FrameStopwatch
{
    private readonly Stopwatch m_clock = new();
    private double m_lastFrame;

    /// <summary>Whether each frame counts as exactly one frame at the target rate.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The real seconds since the last frame; before the first, a whole <paramref name="framePeriod"/>, so it is due at once.</summary>
    public double SinceFrame(double framePeriod) => m_clock.IsRunning ? m_clock.Elapsed.TotalSeconds - m_lastFrame : framePeriod;

    /// <summary>Starts a frame: the seconds it advances the clock by, at <paramref name="targetFps"/> frames a second.</summary>
    public double Take(int targetFps)
    {
        double seconds = 1.0 / targetFps;
        if (!m_clock.IsRunning)
        {
            m_clock.Start();
        }
        else
        {
            double now = m_clock.Elapsed.TotalSeconds;
            seconds = now - m_lastFrame;
            m_lastFrame = now;
        }

        return FixedStep ? 1.0 / targetFps : seconds;
    }
}
