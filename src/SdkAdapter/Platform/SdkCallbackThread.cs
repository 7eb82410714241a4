using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace SdkAdapter.Platform;

/// <summary>
/// The thread the stand-in advert SDK raises its callbacks on, as the real SDK raises them off
/// the main thread. Callbacks run one at a time in posting order; one that throws is logged and
/// the next runs.
/// </summary>
public sealed class SdkCallbackThread
{
    private readonly BlockingCollection<Action> m_queue = [];
    private readonly Thread m_thread;
    private readonly object m_idleLock = new();
    private int m_pending;

    public SdkCallbackThread(string name)
    {
        m_thread = new Thread(Loop) { IsBackground = true, Name = name };
        m_thread.Start();
    }

    /// <summary>True on the callback thread itself.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == m_thread.ManagedThreadId;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Interlocked.Increment(ref m_pending);
        m_queue.Add(callback);
    }

    /// <summary>Waits until every callback posted so far has run; false when that takes longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent)
        {
            return Volatile.Read(ref m_pending) == 0;
        }

        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (m_idleLock)
        {
            while (Volatile.Read(ref m_pending) != 0)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(m_idleLock, (int)Math.Min(left, 100));
            }
        }

        return true;
    }

    private void Loop()
    {
        foreach (Action callback in m_queue.GetConsumingEnumerable())
        {
            try
            {
                callback();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
            finally
            {
                if (Interlocked.Decrement(ref m_pending) == 0)
                {
                    lock (m_idleLock)
                    {
                        Monitor.PulseAll(m_idleLock);
                    }
                }
            }
        }
    }
}
