using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// The listeners of a widget event: replaced rather than changed, so a listener may add or remove
/// listeners while the event is raised.
/// </summary>
internal struct ListenerArray<T>
    where T : Delegate
{
    private T[]? m_items;

    public readonly int Count => m_items?.Length ?? 0;

    public readonly T[] Snapshot => m_items ?? [];

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_items = [.. Snapshot, listener];
    }

    public void Remove(T listener)
    {
        T[] items = Snapshot;
        int i = Array.IndexOf(items, listener);
        if (i >= 0)
        {
            m_items = [.. items[..i], .. items[(i + 1)..]];
        }
    }

    public void Clear() => m_items = [];

    /// <summary>Logs a listener's exception; the others still run.</summary>
    public static void Report(Exception ex) => EngineLog.Exception(ex);
}
