using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Platform;
using VarnokFramework;
using VarnokFramework.Core.Events;

namespace SdkAdapter.Admob;

/// <summary>
/// A rewarded AdMob unit. The reward flag and the close handling reach the main thread through
/// the same first-in, first-out queue, so a reward the SDK reports before the close counts for
/// that showing and one reported after it does not.
/// </summary>
public sealed class AdmobReward : AdmobFullScreenUnit<RewardedAd>
{
    private bool m_CanReward;

    /// <summary>The SDK advert of the current cycle, or null.</summary>
    public RewardedAd? rewardedAd => sdkAd;

    protected override string Format => "Reward";

    protected override string FailureType => "reward";

    protected override RewardedAd Create(string adUnit)
    {
        var ad = new RewardedAd(adUnit);
        ad.OnUserEarnedReward += OnEarned;
        return ad;
    }

    // The trailing blank is part of the line.
    protected override string ReadyLine(bool ready) => $"ad : {Names} ready : {ready} ";

    protected override string LoadedLine() => $"ad load success:{Names}";

    protected override void BeforeShow() => m_CanReward = false;

    protected override void OnShowFailed(object? sender, AdErrorEventArgs e)
    {
        Log.e($"ad show failed: {m_Config.platform} {m_Config.adType} :{m_Config.adUnit}");
        ReportShowFailed(e.AdError);

        // No close follows a showing that never started: its caller is answered here, or it would wait for ever.
        OnMainThread(HandleShowFailed);
    }

    protected override void OnOpening(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad open:{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.game_reward_ad_show, "ad_type", "Reward");
        OnMainThread(static () => EnumEventSystem.S.Send(SDKEvent.OnAdShow, AdType.Reward));
    }

    protected override void OnClosed(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad close:{Names}");
        DestroyAd();
        OnMainThread(HandleClose);
    }

    private void OnEarned(object? sender, Reward e)
    {
        AdsMgr.S.Log($"ad reward: {m_Config.platform} {m_Config.adType} :{m_Config.adUnit}");
        OnMainThread(() => m_CanReward = true);
    }

    private void HandleShowFailed()
    {
        Action<bool>? callback = onAdReward;
        onAdReward = null;
        m_CanReward = false;
        Answer(callback, false);
    }

    private void HandleClose()
    {
        AdsMgr.S.Log($"ad close {m_Config.platform} {m_Config.adType} reward state: {m_CanReward}");
        Action<bool>? callback = onAdReward;
        bool earned = m_CanReward;

        // Cleared before the call, so a callback that throws still leaves the unit reloading.
        onAdReward = null;
        m_CanReward = false;
        Answer(callback, earned);
        EnumEventSystem.S.Send(SDKEvent.OnAdClose, AdType.Reward);
        LoadAd();
    }

    private static void Answer(Action<bool>? callback, bool earned)
    {
        try
        {
            callback?.Invoke(earned);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.e(ex);
        }
    }
}
