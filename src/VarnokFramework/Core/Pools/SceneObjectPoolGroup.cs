/*
 * Maps names to pools and passes each allocate or recycle call on to the pool found under the
 * name. A pool built here gets the group's parent and strategy, while a ready-made pool keeps its
 * own. Because a pool names its objects after itself, an object can be recycled without saying
 * where it came from. Removing a pool also tears it down, so it is not merely forgotten.
 */
using Engine.Diagnostics;
using Engine.Scene;

namespace VarnokFramework.Core.Pools;

/// <summary>Pools collected by name, their containers under one parent and hidden by one strategy.</summary>
public sealed class SceneObjectPoolGroup(SceneObject? parent, ISceneObjectPoolStrategy? strategy)
{
    private readonly SceneObject? m_Parent = parent;
    private readonly ISceneObjectPoolStrategy? m_Strategy = strategy;
    private readonly Dictionary<string, SceneObjectPool> m_PoolMap = [];

    public SceneObject? parent => m_Parent;

    public bool HasPool(string name) => name is not null && m_PoolMap.ContainsKey(name);

    /// <summary>
    /// The prefill is capped by maxCount: a maxCount of 5 with an initCount of 8 starts with 5 idle
    /// objects, while a maxCount of 0 means no limit and starts with all 8.
    /// </summary>
    public void AddPool(string poolName, ISceneObjectTemplate? template, int maxCount, int initCount)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        if (m_PoolMap.ContainsKey(poolName))
        {
            Log.w("Already Init SceneObjectPool:" + poolName);
            return;
        }

        var pool = new SceneObjectPool();
        pool.InitPool(poolName, m_Parent, template, maxCount, initCount, m_Strategy);
        m_PoolMap.Add(poolName, pool);
    }

    /// <summary>Adds a ready pool under its name; a name already present is refused with an error line.</summary>
    public void AddPool(SceneObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (!m_PoolMap.TryAdd(pool.poolName, pool))
        {
            EngineLog.Error("Already Init SceneObjectPool:" + pool.poolName);
        }
    }

    public void RemovePool(string poolName, bool destroyTemplate)
    {
        if (poolName is not null && m_PoolMap.Remove(poolName, out SceneObjectPool? pool))
        {
            // The first argument destroys the container and everything still under it; objects the
            // caller has moved elsewhere live on. Without destroyTemplate the template survives
            // and can serve another pool.
            pool.RemoveAllObject(true, destroyTemplate);
        }
    }

    public void RemoveAllPool(bool destroyTemplate)
    {
        foreach (SceneObjectPool pool in m_PoolMap.Values)
        {
            pool.RemoveAllObject(true, destroyTemplate);
        }

        m_PoolMap.Clear();
    }

    public SceneObject? Allocate(string poolName)
    {
        if (poolName is null || !m_PoolMap.TryGetValue(poolName, out SceneObjectPool? pool))
        {
            EngineLog.Error("Allocate Not Find Pool:" + poolName);
            return null;
        }

        // Null when the pool has reached its creation limit; otherwise the object is still under
        // the pool's container, and the caller has to move it out.
        return pool.Allocate();
    }

    public void Recycle(string poolName, SceneObject? obj)
    {
        if (poolName is null || !m_PoolMap.TryGetValue(poolName, out SceneObjectPool? pool))
        {
            EngineLog.Error("Recycle Not Find Pool:" + poolName);
            return;
        }

        pool.Recycle(obj);
    }

    /// <summary>Recycles into the pool named like the object: pooled objects carry their pool's name.</summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj is not null)
        {
            // The lookup relies on the name, so an object renamed while in use finds no pool: an
            // error is logged and the object stays where it is.
            Recycle(obj.Name, obj);
        }
    }
}
