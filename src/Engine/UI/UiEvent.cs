namespace Engine.UI;

/// <summary>
/// A list of callbacks a widget raises (a click, a change). Listeners may add or remove listeners
/// while it is raised; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private ListenerArray<Action> m_listeners;

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action listener) => m_listeners.Add(listener);

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in m_listeners.Snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ListenerArray<Action>.Report(ex);
            }
        }
    }
}
