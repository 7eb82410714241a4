namespace VarnokFramework.Res;

/// <summary>The kinds of resource, as 16-bit values; the asset data table stores the first three as an entry's type.</summary>
public static class eResType
{
    /// <summary>A packed asset archive.</summary>
    public const short kAssetBundle = 0;

    /// <summary>An asset inside an archive.</summary>
    public const short kABAsset = 1;

    /// <summary>A scene inside an archive.</summary>
    public const short kABScene = 2;

    /// <summary>A built-in resource.</summary>
    public const short kInternal = 3;

    /// <summary>An image from a web address.</summary>
    public const short kNetImageRes = 4;

    /// <summary>A hot-update package.</summary>
    public const short kHotUpdateRes = 5;
}
