namespace Engine;

/// <summary>A list of callbacks with one argument (a toggle's new value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0)
        {
            m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke(T value)
    {
        Action<T>[] listeners = m_listeners;
        foreach (Action<T> listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
