using Engine.Diagnostics;
using Engine.Scene;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Core.Pools;

/// <summary>
/// Reusable scene objects made from one template. Idle objects wait under a container of the
/// pool's own, hidden by the pool's strategy; every object the pool makes carries the pool's
/// name, so a group can find its pool again. Main thread only.
/// </summary>
public sealed class SceneObjectPool : CountObserverAble
{
    private string m_PoolName = string.Empty;
    private SceneObject? m_Root;
    private ISceneObjectTemplate? m_Template;
    private int m_MaxCount = 10;
    private int m_MaxCreateCount = -1;
    private ISceneObjectPoolStrategy m_Strategy = DefaultPoolStrategy.S;
    private Stack<SceneObject>? m_CacheStack;
    private HashSet<SceneObject>? m_Idle;
    private int m_CreateCount;

    public string poolName => m_PoolName;

    /// <summary>The container of the idle objects (null before initialisation).</summary>
    public SceneObject? root => m_Root;

    public int currentCount => m_CacheStack?.Count ?? 0;

    /// <summary>Objects made so far; recycling does not lower it.</summary>
    public int createCount => m_CreateCount;

    /// <summary>The most idle objects kept (0 or less: no limit); lowering it destroys the most recently recycled.</summary>
    public int maxCacheCount
    {
        get => m_MaxCount;
        set
        {
            m_MaxCount = value;
            while (value >= 1 && currentCount > value)
            {
                DestroyIdle(m_CacheStack!.Pop());
            }
        }
    }

    /// <summary>The most objects the pool may ever make; below 1 means no limit.</summary>
    public int maxCreateCount
    {
        get => m_MaxCreateCount;
        set => m_MaxCreateCount = value;
    }

    public void InitPool(string poolName, SceneObject? parent, ISceneObjectTemplate? template, int maxCount, int initCount, ISceneObjectPoolStrategy? strategy)
    {
        if (m_Template is not null)
        {
            EngineLog.Error("Already Init SceneObjectPool.");
            return;
        }

        if (template is null)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(poolName);
        m_PoolName = poolName;
        m_Strategy = strategy ?? DefaultPoolStrategy.S;
        m_Root = new SceneObject(poolName, parent?.World ?? World.Current);
        m_Root.SetParent(parent);
        m_Strategy.ProcessContainer(m_Root);
        m_Template = template;
        m_MaxCount = maxCount;

        int prefill = maxCount >= 1 ? Math.Min(maxCount, initCount) : initCount;
        for (int i = 0; i < prefill; i++)
        {
            Recycle(CreateNewSceneObject());
        }
    }

    /// <summary>A new copy of the template under the container, or null at the creation limit or without a template.</summary>
    public SceneObject? CreateNewSceneObject()
    {
        if ((m_MaxCreateCount >= 1 && m_CreateCount >= m_MaxCreateCount) || m_Template is null || m_Root is null)
        {
            return null;
        }

        m_CreateCount++;
        SceneObject made = m_Template.Instantiate(m_Root);
        made.Name = m_PoolName;
        return made;
    }

    /// <summary>The most recently recycled idle object, else a new one; null at the creation limit. It stays under the container until the caller moves it.</summary>
    public SceneObject? Allocate()
    {
        SceneObject? result = null;
        while (result is null && m_CacheStack is { Count: > 0 })
        {
            SceneObject idle = m_CacheStack.Pop();
            m_Idle!.Remove(idle);

            // One destroyed from outside while idle is not handed out.
            if (!idle.IsDestroyRequested)
            {
                result = idle;
            }
        }

        if (result is null)
        {
            if (m_Template is null)
            {
                EngineLog.Error("SceneObjectPool Not Init With Template.");
                return null;
            }

            result = CreateNewSceneObject();
        }

        if (result is not null)
        {
            m_Strategy.OnAllocate(result);
        }

        return result;
    }

    /// <summary>Takes an object back, or destroys it when the pool already keeps its most idle objects.</summary>
    public void Recycle(SceneObject? t)
    {
        if (t is null || t.IsDestroyRequested)
        {
            return;
        }

        if (m_Root is null)
        {
            EngineLog.Error("SceneObjectPool Not Init With Template.");
            return;
        }

        // Recycling an idle object again would hand it out twice later.
        if (m_Idle is not null && m_Idle.Contains(t))
        {
            return;
        }

        if (m_CacheStack is not null && m_MaxCount >= 1 && m_CacheStack.Count >= m_MaxCount)
        {
            t.GetComponent<PoolObjectComponent>()?.OnReset2Cache();
            t.Destroy();
            return;
        }

        m_CacheStack ??= new Stack<SceneObject>();
        m_Idle ??= [];
        t.SetParent(m_Root);
        m_Strategy.OnRecycle(t);
        m_CacheStack.Push(t);
        m_Idle.Add(t);
        t.GetComponent<PoolObjectComponent>()?.OnReset2Cache();
    }

    /// <summary>
    /// Destroys the idle objects, and the template when asked. With <paramref name="destroySelf"/>
    /// the container goes too and the pool forgets it and its template until set up again.
    /// </summary>
    public void RemoveAllObject(bool destroySelf, bool destroyTemplate)
    {
        if (destroyTemplate && m_Template is not null)
        {
            m_Template.Destroy();
            m_Template = null;
        }

        if (destroySelf)
        {
            // The pool is uninitialised again: nothing is later parked or made under the dying
            // container, and the pool may be set up anew.
            m_Root?.Destroy();
            m_Root = null;
            m_Template = null;
            m_CacheStack?.Clear();
            m_Idle?.Clear();
            return;
        }

        while (m_CacheStack is { Count: > 0 })
        {
            DestroyIdle(m_CacheStack.Pop());
        }
    }

    private void DestroyIdle(SceneObject idle)
    {
        m_Idle!.Remove(idle);
        idle.Destroy();
    }
}
