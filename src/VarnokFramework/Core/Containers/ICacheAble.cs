namespace VarnokFramework.Core.Containers;

/// <summary>An object kept in a pool: it knows whether it sits in the pool and clears itself on the way in.</summary>
public interface ICacheAble
{
    bool cacheFlag { get; set; }

    void OnCacheReset();
}
