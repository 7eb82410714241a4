/*
 * Deactivates a pool's container once, when the pool is set up, so objects parked under it are
 * hidden with it and the per-object hooks have nothing to do.
 */
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Pools;

/// <summary>Hides idle objects by deactivating their container.</summary>
public sealed class DefaultPoolStrategy : TSingleton<DefaultPoolStrategy>, ISceneObjectPoolStrategy
{
    public void ProcessContainer(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.SetActive(false);
    }

    public void OnAllocate(SceneObject result)
    {
    }

    public void OnRecycle(SceneObject result)
    {
    }
}
