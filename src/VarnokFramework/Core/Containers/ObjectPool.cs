using VarnokFramework.Loop;

namespace VarnokFramework.Core.Containers;

/// <summary>
/// The pool of one type, one per process. Objects know whether they sit in the pool
/// (<see cref="ICacheAble.cacheFlag"/>), so recycling one twice is ignored. Main thread only.
/// </summary>
public sealed class ObjectPool<T> : TSingleton<ObjectPool<T>>, CountObserverAble
    where T : class, ICacheAble, new()
{
    private int m_MaxCount;
    // A plain stack, so taking and returning objects allocates nothing once it has grown.
    private Stack<T>? m_CacheStack;
    private int m_CreateCount;
    private int m_MaxCreateCount;

    /// <summary>Cached objects (0 before the first recycle).</summary>
    public int currentCount => m_CacheStack?.Count ?? 0;

    /// <summary>The most objects <see cref="Allocate"/> may ever make: 0 no limit, negative none.</summary>
    public int maxCreateCount
    {
        get => m_MaxCreateCount;
        set => m_MaxCreateCount = value;
    }

    /// <summary>The most objects kept; lowering it below the cached count drops the most recent ones.</summary>
    public int maxCacheCount
    {
        get => m_MaxCount;
        set
        {
            m_MaxCount = value;
            if (value > 0)
            {
                while (currentCount > value)
                {
                    m_CacheStack!.Pop();
                }
            }
        }
    }

    /// <summary>Objects made by <see cref="Allocate"/> so far.</summary>
    public int createCount => m_CreateCount;

    /// <summary>Sets the cache limit and fills the cache up to <paramref name="initCount"/> (capped by it).</summary>
    public void Init(int maxCount, int initCount)
    {
        m_MaxCount = maxCount;
        int target = maxCount > 0 && maxCount < initCount ? maxCount : initCount;
        for (int i = target - currentCount; i > 0; i--)
        {
            Recycle(new T());
        }
    }

    /// <summary>The most recently cached object, else a new one within the creation limit, else null.</summary>
    public T? Allocate()
    {
        if (currentCount > 0)
        {
            T cached = m_CacheStack!.Pop();
            cached.cacheFlag = false;
            return cached;
        }

        if (m_MaxCreateCount < 0 || (m_MaxCreateCount > 0 && m_CreateCount >= m_MaxCreateCount))
        {
            return null;
        }

        m_CreateCount++;
        var made = new T();
        made.cacheFlag = false;
        return made;
    }

    /// <summary>Resets and caches the object; false for null, one already cached, or a full cache.</summary>
    public bool Recycle(T? t)
    {
        if (t is null || t.cacheFlag)
        {
            return false;
        }

        if (m_CacheStack is null)
        {
            m_CacheStack = new Stack<T>();
        }
        else if (m_MaxCount > 0 && currentCount >= m_MaxCount)
        {
            t.OnCacheReset();
            return false;
        }

        t.cacheFlag = true;
        t.OnCacheReset();
        m_CacheStack.Push(t);
        return true;
    }
}
