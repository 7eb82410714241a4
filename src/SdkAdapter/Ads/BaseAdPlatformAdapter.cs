/*
 * Keeps one network's units in a list per kind and starts their loading. AdsMgr calls Init once,
 * then InitAd for each configured unit, and LoadAllAd a frame later.
 */
namespace SdkAdapter.Ads;

/// <summary>One advertising network: starts its SDK and creates its units.</summary>
public abstract class BaseAdPlatformAdapter
{
#pragma warning disable CA1051 // the adapters' shared state by these names
    protected AdPlatformConfig m_Config = new();

    /// <summary>
    /// LoadAllAd reaches only units held in these three lists.
    /// </summary>
    public readonly List<BaseAd> bannerAds = [];
    public readonly List<BaseAd> interAds = [];
    public readonly List<BaseAd> rewardAds = [];
    public bool inited;
#pragma warning restore CA1051

    public AdPlatformConfig PlatformConfig => m_Config;

    public abstract void Init(AdPlatformConfig config);

    public abstract void InitAd(AdConfig config);

    /// <summary>Loads every unit: banners, then interstitials, then rewarded adverts.</summary>
    public void LoadAllAd()
    {
        LoadAd(AdType.Banner);
        LoadAd(AdType.Interstitial);
        LoadAd(AdType.Reward);
    }

    private void LoadAd(AdType type)
    {
        List<BaseAd> units = type switch
        {
            AdType.Banner => bannerAds,
            AdType.Interstitial => interAds,
            _ => rewardAds,
        };
        // A unit's LoadAd must not add to or remove from this list, or the enumeration throws.
        foreach (BaseAd unit in units)
        {
            unit.LoadAd();
        }
    }
}
