/*
 * Gives the program one shared entry point to pooling: the methods that take a pool name or an
 * object forward to the default group, whose containers sit under this singleton's scene object.
 * CreatePoolGroup and CreatePool hand their result to the caller and keep no reference to it.
 */
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Pools;

/// <summary>Owns the default pool group and makes further pools and groups under its own scene object.</summary>
[TComponentSingletonName("[Tools]/PoolMgr")]
public sealed class SceneObjectPoolMgr : TComponentSingleton<SceneObjectPoolMgr>
{
    private SceneObjectPoolGroup? m_Group;

    /// <summary>
    /// Created on demand, so the group is there even when it is asked for before OnSingletonInit;
    /// the null strategy makes its pools fall back to DefaultPoolStrategy.
    /// </summary>
    public SceneObjectPoolGroup group => m_Group ??= new SceneObjectPoolGroup(SceneObject, null);

    public override void OnSingletonInit() => m_Group = new SceneObjectPoolGroup(SceneObject, null);

    public SceneObjectPoolGroup CreatePoolGroup(ISceneObjectPoolStrategy? strategy) => new(SceneObject, strategy);

    /// <summary>A standalone pool under the manager, not entered in any group.</summary>
    public SceneObjectPool CreatePool(string poolName, ISceneObjectTemplate? template, int maxCount, int initCount, ISceneObjectPoolStrategy? strategy)
    {
        var pool = new SceneObjectPool();
        // Objects of this pool go back through the pool itself, since the manager's Recycle
        // searches the default group, unless the pool is also given to AddPool.
        pool.InitPool(poolName, SceneObject, template, maxCount, initCount, strategy);
        return pool;
    }

    public bool HasPool(string name) => group.HasPool(name);

    public void AddPool(string poolName, ISceneObjectTemplate? template, int maxCount, int initCount) => group.AddPool(poolName, template, maxCount, initCount);

    public void AddPool(SceneObjectPool pool) => group.AddPool(pool);

    public void RemovePool(string poolName, bool destroyTemplate) => group.RemovePool(poolName, destroyTemplate);

    public void RemoveAllPool(bool destroyTemplate) => group.RemoveAllPool(destroyTemplate);

    public SceneObject? Allocate(string poolName) => group.Allocate(poolName);

    public void Recycle(string poolName, SceneObject? obj) => group.Recycle(poolName, obj);

    public void Recycle(SceneObject? obj) => group.Recycle(obj);
}
