namespace Engine.Frame;

/// <summary>
/// The clocks of a world: scaled time (moved by the time scale), real time, the frame count and
/// the fixed step. Hosts advance it once per frame with the real seconds that passed.
/// </summary>
public sealed class Clock
{
    /// <summary>A frame never moves scaled time by more than this, so a stall does not leap the game.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private const int MaxFixedStepsPerFrame = 8;

    private float m_timeScale = 1f;
    private double m_fixedAccumulator;

    /// <summary>Seconds of scaled time since start.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since start, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames completed so far; the first frame runs with 0.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            m_timeScale = value;
        }
    }

    /// <summary>
    /// Starts a frame that follows <paramref name="realSeconds"/> of real time, of which the host
    /// waited <paramref name="idleSeconds"/> because no frame was due. Both clocks move by the
    /// whole time, so waits and timers end on time; the frame's deltas count only the rest (a
    /// stall capped at <see cref="MaxDeltaTime"/>), so an animation that starts as a long idle
    /// ends does not leap to its end.
    /// </summary>
    public void BeginFrame(double realSeconds, double idleSeconds = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realSeconds);
        idleSeconds = Math.Clamp(idleSeconds, 0, realSeconds);
        double active = realSeconds - idleSeconds;
        UnscaledDeltaTime = (float)active;
        RealTime += realSeconds;
        DeltaTime = Math.Min((float)active, MaxDeltaTime) * m_timeScale;
        Time += DeltaTime + (idleSeconds * m_timeScale);
        m_fixedAccumulator += DeltaTime;
        InFrame = true;
    }

    /// <summary>When scaled time reaches <paramref name="scaledTime"/> on the real clock at the present scale (never at scale 0).</summary>
    public double RealTimeAtScaled(double scaledTime)
    {
        if (scaledTime <= Time)
        {
            return RealTime;
        }

        return m_timeScale > 0f ? RealTime + ((scaledTime - Time) / m_timeScale) : WakeTime.Never;
    }

    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f)
        {
            return 0;
        }

        int steps = (int)Math.Floor((m_fixedAccumulator + 1e-9) / FixedDeltaTime);
        m_fixedAccumulator -= steps * (double)FixedDeltaTime;
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            m_fixedAccumulator = 0;
        }

        return steps;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
