namespace SdkAdapter.Ads;

/// <summary>Shows the ready unit of the lowest priority number; the list is sorted in place.</summary>
public sealed class AdPriorityShowStrategy : BaseAdShowStrategy
{
    public override BaseAd? ShowAd(List<BaseAd> ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ads.Sort(static (a, b) => a.adConfig.priority.CompareTo(b.adConfig.priority));
        foreach (BaseAd ad in ads)
        {
            if (ad.IsReady())
            {
                ad.ShowAd();
                AdsMgr.S.Log($"priority {ad.adConfig.sceneName} {ad.adConfig.priority} {ad.adConfig.adUnit} show");
                return ad;
            }
        }

        return null;
    }
}
