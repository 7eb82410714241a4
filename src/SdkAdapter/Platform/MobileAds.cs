namespace SdkAdapter.Platform;

/// <summary>
/// The advert SDK stand-in's entry: starting it reports a status per mediation adapter from the
/// SDK's callback thread. The house adapter is the one that serves the desktop's adverts.
/// </summary>
public static class MobileAds
{
    /// <summary>The mediation adapter class of the stand-in's own (house) adverts.</summary>
    public const string HouseAdapterClass = "com.google.ads.mediation.house.HouseAdapter";

    /// <summary>A mediation network that has no desktop form, so it never becomes ready.</summary>
    public const string AbsentAdapterClass = "com.google.ads.mediation.unity.UnityAdapter";

    public static void Initialize(Action<InitializationStatus>? initCompleteAction)
    {
        var map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal)
        {
            ["com.google.android.gms.ads.MobileAds"] = new(AdapterState.Ready, "Ready", 12),
            [HouseAdapterClass] = new(AdapterState.Ready, "Desktop house adverts", 3),
            [AbsentAdapterClass] = new(AdapterState.NotReady, "Not available on the desktop", 0),
        };
        var status = new InitializationStatus(map);
        if (initCompleteAction is not null)
        {
            StandIn.Callbacks.Post(() => initCompleteAction(status));
        }
    }
}
