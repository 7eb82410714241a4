/*
 * Load results arrive by double dispatch: a resource's AcceptLoaderStrategySync or
 * AcceptLoaderStrategyAsync calls back the overload it selects by its own static type.
 */
namespace VarnokFramework.Res;

/// <summary>A strategy that does nothing, for strategies that override some of its steps.</summary>
public abstract class AbstractResLoaderStrategy : IResLoaderStrategy
{
    public virtual void OnAllTaskFinish(IResLoader loader)
    {
    }

    public virtual void OnSyncLoadFinish(IResLoader loader, IRes res)
    {
    }

    /// <summary>
    /// AssetBundleRes lands here, and nothing forwards to the IRes overload, so overriding that one
    /// alone misses archives.
    /// </summary>
    public virtual void OnSyncLoadFinish(IResLoader loader, AssetBundleRes res)
    {
    }

    public virtual void OnSyncLoadFinish(IResLoader loader, AssetRes res)
    {
    }

    public virtual void OnSyncLoadFinish(IResLoader loader, InternalRes res)
    {
    }

    public virtual void OnAsyncLoadFinish(IResLoader loader, IRes res)
    {
    }

    /// <summary>
    /// Archives accepted asynchronously arrive here, independently of the synchronous overload.
    /// </summary>
    public virtual void OnAsyncLoadFinish(IResLoader loader, AssetBundleRes res)
    {
    }

    public virtual void OnAsyncLoadFinish(IResLoader loader, AssetRes res)
    {
    }

    public virtual void OnAsyncLoadFinish(IResLoader loader, InternalRes res)
    {
    }
}
