namespace Engine.Tweening;

/// <summary>A tween of one value between its start (read when it starts, unless set with <see cref="From"/>) and an end.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Func<T, T, float, T> m_lerp;
    private T m_start;
    private bool m_started;
    private int m_loops = 1;
    private LoopType m_loopType;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner)
    {
        m_getter = getter;
        m_setter = setter;
        m_lerp = lerp;
        End = end;
        Duration = Math.Max(0f, duration);
    }

    public T End { get; private set; }

    public int Loops => m_loops;

    public override float TotalDuration => m_loops < 0 ? float.PositiveInfinity : Delay + (Duration * m_loops);

    /// <summary>Starts from <paramref name="value"/> instead of the value at the start; it is applied at once.</summary>
    public Tweener<T> From(T value)
    {
        m_start = value;
        m_started = true;
        m_setter(value);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public Tweener<T> SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ThrowIfOwned();
        m_loops = loops == 0 ? 1 : loops;
        m_loopType = type;
        return this;
    }

    private protected override void Apply(float time, bool end)
    {
        if (!m_started)
        {
            m_start = m_getter();
            m_started = true;
        }

        float progress;
        if (end)
        {
            progress = m_loopType == LoopType.Yoyo && m_loops > 0 && m_loops % 2 == 0 ? 0f : 1f;
        }
        else if (Duration <= 0f)
        {
            progress = 1f;
        }
        else
        {
            double round = Math.Floor(time / Duration);
            float within = (float)((time - (round * Duration)) / Duration);
            progress = m_loopType == LoopType.Yoyo && ((long)round % 2) == 1 ? 1f - within : within;
        }

        m_setter(m_lerp(m_start, End, Easing.Evaluate(Ease, progress, Overshoot)));
    }
}
