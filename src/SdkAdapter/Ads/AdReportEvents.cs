/*
 * Holds the event names passed to EventReportMgr; nameof makes each value its own identifier, so
 * renaming a constant also renames the reported event.
 */
namespace SdkAdapter.Ads;

/// <summary>The analytics events of advert traffic.</summary>
public static class AdReportEvents
{
    public const string game_reward_ad_prepare = nameof(game_reward_ad_prepare);
    public const string game_reward_ad_show = nameof(game_reward_ad_show);
    public const string game_interstitial_ad_prepare = nameof(game_interstitial_ad_prepare);
    public const string game_interstitial_ad_show = nameof(game_interstitial_ad_show);
    public const string ad_impression_revenue = nameof(ad_impression_revenue);
    public const string ad_all_show_failed = nameof(ad_all_show_failed);
    /// <summary>
    /// Sent when a readiness check finds the unit not ready with its reload budget spent, just
    /// before it is destroyed and loaded afresh.
    /// </summary>
    public const string ad_reload_failed_max = nameof(ad_reload_failed_max);
    public const string ad_load_failed = nameof(ad_load_failed);
    public const string ad_show_failed = nameof(ad_show_failed);
}
