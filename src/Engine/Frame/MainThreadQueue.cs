using System.Collections.Concurrent;
using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Frame;

/// <summary>
/// Work handed from other threads to a world's main thread: posted from anywhere, run at the
/// start of the next frame (before the behaviours' per-frame step and the routines), in order.
/// </summary>
public sealed class MainThreadQueue : IWorldService, IFrameStep, IWakeSource
{
    private readonly ConcurrentQueue<Action> m_pending = new();
    private World? m_world;

    public static MainThreadQueue For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<MainThreadQueue>();
    }

    /// <summary>Number of posted actions not yet run.</summary>
    public int Count => m_pending.Count;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.Input, this);
        world.AddWakeSource(this);
    }

    public double NextWake(World world) => m_pending.IsEmpty ? WakeTime.Never : WakeTime.Now;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_pending.Enqueue(action);
        m_world?.WakeFromAnyThread();
    }

    /// <summary>Runs what is pending now; the frame calls it, a synchronous wait may too.</summary>
    public void Run(World world)
    {
        // Only what was there when the run began: an action that posts again runs next frame.
        int count = m_pending.Count;
        for (int i = 0; i < count && m_pending.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
