using Engine.Scene;

namespace VarnokFramework.Loop;

/// <summary>
/// A value computed once per running world. The framework's "cached for the life of the process"
/// values (folders, save paths) follow the host, so a second host in the same process (as in
/// tests) gets its own folders instead of the first one's.
/// </summary>
internal sealed class PerWorld<T>
    where T : class
{
    private readonly Func<T> m_make;
    private WeakReference<World>? m_world;
    private T? m_value;

    public PerWorld(Func<T> make)
    {
        m_make = make;
    }

    public T Value
    {
        get
        {
            World? current = World.CurrentOrNull;
            T? value = m_value;
            if (value is not null && m_world is not null && m_world.TryGetTarget(out World? cached) && cached == current)
            {
                return value;
            }

            value = m_make();
            m_world = current is null ? null : new WeakReference<World>(current);
            m_value = value;
            return value;
        }
    }
}
