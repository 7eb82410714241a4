using Engine.Diagnostics;

namespace VarnokFramework.Loop;

/// <summary>
/// An ordered list of callbacks (duplicates allowed) dispatched from a snapshot, so additions and
/// removals during a dispatch take effect from the next one. Main thread only.
/// </summary>
internal sealed class ListenerList<TCallback>(string errorPrefix)
    where TCallback : Delegate
{
    private readonly List<TCallback> m_items = [];
    private TCallback[] m_snapshot = [];
    private int m_depth;

    public int Count => m_items.Count;

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_items.Add(callback);
    }

    /// <summary>Removes the last occurrence of an equal callback; nothing when absent.</summary>
    public void Remove(TCallback callback)
    {
        int index = m_items.LastIndexOf(callback);
        if (index >= 0)
        {
            m_items.RemoveAt(index);
        }
    }

    public void Dispatch(Action<TCallback> call) => Dispatch(call, static (c, run) => run(c));

    public void Dispatch<TArg>(TArg arg, Action<TCallback, TArg> call)
    {
        int count = m_items.Count;
        if (count == 0)
        {
            return;
        }

        // A nested dispatch of the same list takes its own copy; the usual case reuses one buffer.
        TCallback[] snapshot = m_depth == 0 ? EnsureSnapshot(count) : new TCallback[count];
        m_items.CopyTo(snapshot);
        m_depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                call(snapshot[i], arg);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error(errorPrefix + ex.Message);
        }
        finally
        {
            m_depth--;
            Array.Clear(snapshot, 0, count);
        }
    }

    private TCallback[] EnsureSnapshot(int count)
    {
        if (m_snapshot.Length < count)
        {
            m_snapshot = new TCallback[Math.Max(count, m_snapshot.Length * 2)];
        }

        return m_snapshot;
    }
}
