namespace VarnokFramework.Core.Containers;

public enum eBinaryHeapSortMode
{
    /// <summary>Smallest score on top.</summary>
    kMin = 0,

    /// <summary>Largest score on top.</summary>
    kMax = 1,
}
