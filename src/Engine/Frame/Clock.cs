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

    /// <summary>Starts a frame that follows <paramref name="realSeconds"/> of real time.</summary>
    public void BeginFrame(double realSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realSeconds);
        UnscaledDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        DeltaTime = Math.Min((float)realSeconds, MaxDeltaTime) * m_timeScale;
        Time += DeltaTime;
        m_fixedAccumulator += DeltaTime;
        InFrame = true;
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
