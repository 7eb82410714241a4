using Engine.Scene;

namespace VarnokFramework.Core.Pools;

/// <summary>How a pool hides its idle objects.</summary>
public interface ISceneObjectPoolStrategy
{
    /// <summary>Called once on the pool's new container.</summary>
    void ProcessContainer(SceneObject container);

    /// <summary>Called on an object as it leaves the pool.</summary>
    void OnAllocate(SceneObject result);

    /// <summary>Called on an object as it enters the pool.</summary>
    void OnRecycle(SceneObject result);
}
