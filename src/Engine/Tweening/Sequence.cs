namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> adds after everything so far,
/// <see cref="Join"/> alongside the last appended one, <see cref="AppendInterval"/> a pause, and
/// <see cref="Insert"/> at a given time. A value tween in a sequence reads its start value when the
/// timeline reaches it. The sequence completes when its last item has.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> m_items = [];
    private float m_end;
    private float m_lastStart;

    internal Sequence(TweenRunner runner)
        : base(runner)
    {
    }

    public int ItemCount => m_items.Count;

    public Sequence Append(Tween tween)
    {
        Add(tween, m_end);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Add(tween, m_lastStart);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Add(tween, Math.Max(0f, atSeconds));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        m_end += Math.Max(0f, seconds);
        Duration = m_end;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_items.Add(new Item(null, callback, m_end));
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_items.Add(new Item(null, callback, Math.Max(0f, atSeconds)));
        return this;
    }

    private protected override void Apply(float time, bool end)
    {
        for (int i = 0; i < m_items.Count; i++)
        {
            Item item = m_items[i];
            if (time + 1e-6f < item.Start && !end)
            {
                continue;
            }

            if (item.Tween is { IsActive: true } tween)
            {
                tween.Goto(end ? tween.TotalDuration : time - item.Start);
            }
            else if (item.Callback is not null && !item.Fired)
            {
                m_items[i] = item with { Fired = true };
                item.Callback();
            }
        }
    }

    private void Add(Tween tween, float start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Owner is not null || tween == this)
        {
            throw new InvalidOperationException("A tween can be in one sequence only, once.");
        }

        if (float.IsInfinity(tween.TotalDuration))
        {
            throw new InvalidOperationException("A tween that loops for ever cannot be in a sequence.");
        }

        // Owned now: the runner stops driving it and the sequence's timeline does.
        tween.Owner = this;
        m_items.Add(new Item(tween, null, start));
        m_lastStart = start;
        m_end = Math.Max(m_end, start + tween.TotalDuration);
        Duration = Math.Max(Duration, m_end);
    }

    private readonly record struct Item(Tween? Tween, Action? Callback, float Start, bool Fired = false);
}
