namespace Engine;

/// <summary>
/// A list of callbacks a widget raises (a click, a change). Listeners may add or remove listeners
/// while it is raised; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0)
        {
            m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke()
    {
        // The array is replaced, never changed, so this snapshot is safe to walk.
        Action[] listeners = m_listeners;
        foreach (Action listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
