using SdkAdapter.Ads;
using SdkAdapter.Platform;

namespace SdkAdapter.Admob;

/// <summary>Google AdMob: starts the advert SDK and makes one unit per configured ad unit.</summary>
public sealed class AdmobAdapter : BaseAdPlatformAdapter
{
    public override void Init(AdPlatformConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (inited)
        {
            return;
        }

        m_Config = config;

        // Loads are not held back for this: the SDK queues them until it has started.
        MobileAds.Initialize(OnInitComplete);
        inited = true;
        AdsMgr.S.Log($"init ad platform {config.platform} {config.appId}");
    }

    public override void InitAd(AdConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!config.isKnown)
        {
            AdsMgr.S.Log($"unknown ad unit kind or network '{config.adTypeName}' '{config.platformName}' of {config.adUnit}, unit skipped");
            return;
        }

        (BaseAd unit, List<BaseAd> list) = config.adType switch
        {
            AdType.Banner => ((BaseAd)new AdmobBanner(), bannerAds),
            AdType.Interstitial => (new AdmobInterstitial(), interAds),
            _ => (new AdmobReward(), rewardAds),
        };
        unit.Init(config);
        list.Add(unit);
        AdsMgr.S.OnAdInit(unit);
    }

    /// <summary>The SDK's start-up result, on its own thread: one line per mediation adapter.</summary>
    private static void OnInitComplete(InitializationStatus status)
    {
        foreach (KeyValuePair<string, AdapterStatus> pair in status.getAdapterStatusMap())
        {
            AdsMgr.S.Log(pair.Value.InitializationState == AdapterState.NotReady
                ? "Adapter: " + pair.Key + " not ready."
                : "Adapter: " + pair.Key + " is initialized.");
        }
    }
}
