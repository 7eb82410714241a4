using Engine.Scene;

namespace VarnokFramework.Loop;

/// <summary>
/// A component singleton reached through <see cref="S"/>: made on first use (on the main thread)
/// on the scene object its <see cref="TComponentSingletonName"/> names, or adopted when one is
/// already placed in the scene. Made again (once) if its object was destroyed, even earlier in the
/// same frame; null after quit for one that does not exist yet, and null once no host runs.
/// </summary>
public abstract class TComponentSingleton<T> : ComponentSingleton, ISingleton
    where T : TComponentSingleton<T>, new()
{
    private static readonly object s_lock = new();
    private static T? m_Instance;

    public static T? S
    {
        get
        {
            T? instance = m_Instance;
            if (IsUsable(instance))
            {
                return instance;
            }

            lock (s_lock)
            {
                if (!IsUsable(m_Instance))
                {
                    // Stored before the set-up runs, so a set-up that reaches S gets this one back.
                    T? made = CreateComponentSingleton<T>(c => m_Instance = c);
                    m_Instance = made;
                }

                return m_Instance;
            }
        }
    }

    public virtual void OnSingletonInit()
    {
    }

    private static bool IsUsable(T? instance) =>
        instance is not null && !instance.IsDestroyRequested && !instance.SceneObject.IsDestroyRequested
        && instance.SceneObject.World == World.CurrentOrNull;
}
