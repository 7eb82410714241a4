using Engine.Scene;

namespace VarnokFramework.Core.Pools;

/// <summary>A component of a pooled object that is told when its object enters a pool or is dropped by a full one.</summary>
public class PoolObjectComponent : Behaviour
{
    public virtual void OnReset2Cache()
    {
    }
}
