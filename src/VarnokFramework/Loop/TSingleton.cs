namespace VarnokFramework.Loop;

/// <summary>
/// A process-wide plain singleton reached through <see cref="S"/>, created on first use under a
/// lock of its own. The instance is stored before <see cref="OnSingletonInit"/> runs, so a
/// manager whose set-up reaches its own <see cref="S"/> on the same thread gets itself back;
/// other threads wait until the set-up has finished. A set-up that throws leaves no instance.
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
                return m_Instance ?? MakeLocked();
            }
        }
    }

    /// <summary>
    /// Replaces the instance by a fresh one (set up at once) and returns it. Takes the same lock
    /// as <see cref="S"/>, so another thread never sees the new instance before its set-up ends.
    /// </summary>
    public static T ResetInstance()
    {
        lock (m_Lock)
        {
            return MakeLocked();
        }
    }

    public virtual void OnSingletonInit()
    {
    }

    private static T MakeLocked()
    {
        var instance = new T();
        m_Instance = instance;
        s_ready = null;
        try
        {
            instance.OnSingletonInit();
        }
        catch
        {
            // A half-made manager is never handed out; the next access tries again.
            if (m_Instance == instance)
            {
                m_Instance = null;
            }

            throw;
        }

        // A set-up that reset the singleton itself has already published its replacement.
        if (m_Instance == instance)
        {
            s_ready = instance;
        }

        return m_Instance ?? instance;
    }
}
