namespace VarnokFramework.Core.Diagnostics;

/// <summary>The resource counts the memory readout shows; the resource manager supplies them.</summary>
public interface IMemoryResStats
{
    int resLoaderCount { get; }

    int resCount { get; }

    int assetBundleCount { get; }
}
