/*
 * Reports an AdMob interstitial's showing and closing, and keeps the unit in a cycle by loading
 * again after each close. Opening and closing are logged at once on the thread that raises the
 * callback, while bus events and the reload are queued for the main thread, because the bus is
 * main-thread only.
 */
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Platform;
using VarnokFramework;
using VarnokFramework.Core.Events;

namespace SdkAdapter.Admob;

/// <summary>An interstitial AdMob unit: loaded, ready for 3000 seconds, shown, closed, destroyed and loaded again.</summary>
public sealed class AdmobInterstitial : AdmobFullScreenUnit<InterstitialAd>
{
    /// <summary>The SDK advert of the current cycle, or null.</summary>
    public InterstitialAd? interAd => sdkAd;

    protected override string Format => "Interstitial";

    protected override string FailureType => "interstitial";

    protected override InterstitialAd Create(string adUnit) => new(adUnit);

    protected override string ReadyLine(bool ready) => $"ad : {Names} ready : {ready}";

    protected override string LoadedLine() => $"ad load success :{Names}";

    /// <summary>
    /// The flag is volatile, so it is cleared here without taking m_Lock.
    /// </summary>
    protected override void OnLoadFailedFirst() => m_IsLoading = false;

    protected override void OnShowFailed(object? sender, AdErrorEventArgs e)
    {
        Log.e($"ad show failed {e.AdError} :{Names}");
        ReportShowFailed(e.AdError);
    }

    protected override void OnOpening(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad show {m_Config.platform} {m_Config.adType}");
        EventReportMgr.S.ReportEvent(AdReportEvents.game_interstitial_ad_show, "platform", "Admob");
        OnMainThread(static () => EnumEventSystem.S.Send(SDKEvent.OnAdShow, AdType.Interstitial));
    }

    protected override void OnClosed(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad close: {m_Config.platform} {m_Config.adType}");
        DestroyAd();
        // The closed advert is already destroyed when this runs. Listeners hear of the close
        // before the next load starts.
        OnMainThread(() =>
        {
            EnumEventSystem.S.Send(SDKEvent.OnAdClose, AdType.Interstitial);
            LoadAd();
        });
    }
}
