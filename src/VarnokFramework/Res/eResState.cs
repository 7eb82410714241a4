namespace VarnokFramework.Res;

/// <summary>The states of a resource, as 16-bit values (no state has the value 3).</summary>
public static class eResState
{
    /// <summary>Not loaded: new, released, or failed.</summary>
    public const short kWaiting = 0;

    /// <summary>A load is in progress.</summary>
    public const short kLoading = 1;

    /// <summary>Loaded; the asset is available.</summary>
    public const short kReady = 2;

    /// <summary>Defined for completeness; no operation enters it.</summary>
    public const short kDisposing = 4;

    public static bool isReady(short value) => value == kReady;
}
