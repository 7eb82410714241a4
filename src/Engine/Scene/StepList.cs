namespace Engine.Scene;

/// <summary>
/// The behaviours that take one step. Removal leaves a hole that is closed after the walk, and a
/// behaviour added during a walk is first called in the next one, so walking allocates nothing.
/// </summary>
internal sealed class StepList
{
    private readonly List<Behaviour?> m_items = [];
    private int m_holes;
    private int m_walking;

    public int Count => m_items.Count - m_holes;

    public void Add(Behaviour behaviour) => m_items.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        int index = m_items.LastIndexOf(behaviour);
        if (index < 0)
        {
            return;
        }

        if (m_walking > 0)
        {
            m_items[index] = null;
            m_holes++;
        }
        else
        {
            m_items.RemoveAt(index);
        }
    }

    public void Run(BehaviourSteps step)
    {
        m_walking++;
        try
        {
            int count = m_items.Count;
            for (int i = 0; i < count; i++)
            {
                m_items[i]?.Invoke(step);
            }
        }
        finally
        {
            m_walking--;
        }

        Compact();
    }

    public void RunPause(bool paused)
    {
        m_walking++;
        try
        {
            int count = m_items.Count;
            for (int i = 0; i < count; i++)
            {
                m_items[i]?.InvokePause(paused);
            }
        }
        finally
        {
            m_walking--;
        }

        Compact();
    }

    /// <summary>
    /// The earliest <see cref="Behaviour.NextWork"/> of the live behaviours, or <paramref name="bound"/>
    /// when none is earlier; stops asking once the answer cannot get earlier.
    /// </summary>
    public double NextWork(double bound)
    {
        for (int i = 0; i < m_items.Count && bound > Frame.WakeTime.NextFrame; i++)
        {
            if (m_items[i] is { } b)
            {
                bound = Math.Min(bound, b.NextWork);
            }
        }

        return bound;
    }

    private void Compact()
    {
        if (m_holes == 0 || m_walking > 0)
        {
            return;
        }

        m_items.RemoveAll(static b => b is null);
        m_holes = 0;
    }
}
