/*
 * Keeps listeners that take one value and, when raised, passes that value to each in the snapshot
 * read at the start of the loop.
 */
namespace Engine.UI;

/// <summary>A list of callbacks with one argument (a toggle's new value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private ListenerArray<Action<T>> m_listeners;

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener) => m_listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> listener in m_listeners.Snapshot)
        {
            // Inside the loop, so one listener's exception is reported and the next still runs;
            // only OutOfMemoryException escapes and ends the raise.
            try
            {
                listener(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ListenerArray<Action<T>>.Report(ex);
            }
        }
    }
}
