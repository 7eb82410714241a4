using Engine.Frame;
using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// Runs the stand-ins' delayed work (a load's latency, the start-up check) on the main thread once
/// the world's real clock has passed its time, so a hand-driven clock in tests moves it as the
/// window's clock does.
/// </summary>
public sealed class StandInScheduler : IWorldService, IFrameStep
{
    private readonly List<(double Due, Action Work)> m_items = [];
    private readonly List<Action> m_due = [];
    private World? m_world;

    public static StandInScheduler For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<StandInScheduler>();
    }

    /// <summary>Number of items waiting.</summary>
    public int Count
    {
        get
        {
            lock (m_items)
            {
                return m_items.Count;
            }
        }
    }

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.Update, this);
    }

    /// <summary>Runs <paramref name="work"/> on the main thread in the first frame at least <paramref name="seconds"/> of real time from now.</summary>
    public void After(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        double now = m_world?.Clock.RealTime ?? 0;
        lock (m_items)
        {
            m_items.Add((now + Math.Max(0, seconds), work));
        }
    }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        double now = world.Clock.RealTime;
        lock (m_items)
        {
            // Kept in posting order among equals, so two loads of one latency finish in the order asked.
            for (int i = 0; i < m_items.Count; i++)
            {
                if (m_items[i].Due <= now + 1e-9)
                {
                    m_due.Add(m_items[i].Work);
                    m_items.RemoveAt(i--);
                }
            }
        }

        foreach (Action work in m_due)
        {
            work();
        }

        m_due.Clear();
    }
}
