namespace SdkAdapter.Ads;

/// <summary>Searches one network's units first, AdMob with the configured rate, then the other's.</summary>
public sealed class AdPlatformRateShowStrategy : BaseAdShowStrategy
{
    public override BaseAd? ShowAd(List<BaseAd> ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        if (ads.Count == 1)
        {
            return Show(ads[0]);
        }

        List<BaseAd> admob = [.. ads.Where(a => a.adConfig.platform == AdPlatform.Admob)];
        List<BaseAd> tradPlus = [.. ads.Where(a => a.adConfig.platform == AdPlatform.TradPlus)];

        // Without an AdMob adapter its rate is 0, so the other network is searched first.
        int rate = AdsMgr.S.GetPlatConfig(AdPlatform.Admob)?.PlatformConfig.rate ?? 0;
        bool admobFirst = Random.Shared.NextDouble() < rate / 100.0;
        AdsMgr.S.Log(admobFirst ? "admob first" : "tradPlus first");
        foreach (BaseAd ad in admobFirst ? admob.Concat(tradPlus) : tradPlus.Concat(admob))
        {
            if (Show(ad) is { } shown)
            {
                return shown;
            }
        }

        return null;
    }

    private static BaseAd? Show(BaseAd ad)
    {
        if (!ad.IsReady())
        {
            return null;
        }

        ad.ShowAd();
        return ad;
    }
}
