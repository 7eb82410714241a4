namespace VarnokFramework.Core.Containers;

public enum eBinaryHeapBuildMode
{
    /// <summary>Insert one by one, each sifted up.</summary>
    kNLog = 1,

    /// <summary>Append all, then rebuild bottom-up.</summary>
    kN = 2,
}
