namespace VarnokFramework;

/// <summary>
/// A process-wide plain singleton reached through <see cref="S"/>, created on first use under a
/// lock of its own. The instance is stored before <see cref="OnSingletonInit"/> runs, so a
/// manager whose set-up reaches its own <see cref="S"/> on the same thread gets itself back;
/// other threads wait until the set-up has finished.
/// </summary>
public abstract class TSingleton<T> : ISingleton
    where T : TSingleton<T>, new()
{
    private static readonly object m_Lock = new();
    private static T? m_Instance;
    private static volatile T? s_ready;

    public static T S
    {
        get
        {
            T? ready = s_ready;
            if (ready is not null)
            {
                return ready;
            }

            lock (m_Lock)
            {
                if (m_Instance is null)
                {
                    var instance = new T();
                    m_Instance = instance;
                    try
                    {
                        instance.OnSingletonInit();
                    }
                    finally
                    {
                        if (m_Instance == instance)
                        {
                            s_ready = instance;
                        }
                    }
                }

                return m_Instance;
            }
        }
    }

    /// <summary>Replaces the instance by a fresh one (set up at once) and returns it. Not guarded by the lock.</summary>
    public static T ResetInstance()
    {
        var instance = new T();
        m_Instance = instance;
        s_ready = null;
        instance.OnSingletonInit();
        if (m_Instance == instance)
        {
            s_ready = instance;
        }

        return instance;
    }

    public virtual void OnSingletonInit()
    {
    }
}
