using SdkAdapter.Platform;
using VarnokFramework;

namespace SdkAdapter;

/// <summary>
/// A rewarded AdMob unit. The reward flag and the close handling reach the main thread through
/// the same first-in, first-out queue, so a reward the SDK reports before the close counts for
/// that showing and one reported after it does not.
/// </summary>
public sealed class AdmobReward : BaseAd
{
    /// <summary>Seconds of engine time a loaded advert stays ready.</summary>
    public const float ReadySeconds = 3000f;

    private RewardedAd? m_RewardedAd;
    private bool m_CanReward;
    private float m_ReadyTime;

    public AdmobReward()
    {
        m_TryReloadMax = 3;
    }

    /// <summary>The SDK advert of the current cycle, or null.</summary>
    public RewardedAd? rewardedAd
    {
        get
        {
            lock (m_Lock)
            {
                return m_RewardedAd;
            }
        }
    }

    public override void Init(AdConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_Config = config;
        AdsMgr.S.Log($"init ad :{Names}");
    }

    public override void LoadAd()
    {
        RewardedAd ad;
        lock (m_Lock)
        {
            if (m_RewardedAd is null)
            {
                m_RewardedAd = new RewardedAd(m_Config.adUnit);
                m_RewardedAd.OnAdLoaded += OnLoaded;
                m_RewardedAd.OnAdFailedToLoad += OnLoadFailed;
                m_RewardedAd.OnUserEarnedReward += OnEarned;
                m_RewardedAd.OnAdFailedToShow += OnShowFailed;
                m_RewardedAd.OnAdOpening += OnOpening;
                m_RewardedAd.OnAdClosed += OnClosed;
                m_RewardedAd.OnPaidEvent += OnPaid;
            }

            ad = m_RewardedAd;
            m_IsLoading = true;
            m_ReadyTime = 0;
            loadCount++;
        }

        var request = new AdRequest();
        AdsMgr.S.Log($"load ad :{Names}");
        ad.LoadAd(request);
    }

    public override bool readyState
    {
        get
        {
            lock (m_Lock)
            {
                return m_RewardedAd is not null && m_RewardedAd.IsLoaded() && !m_IsLoading && TimeReady();
            }
        }
    }

    public override bool IsReady()
    {
        bool ready = readyState;

        AdsMgr.S.Log($"ad : {Names} ready : {ready} ");
        if (!ready)
        {
            TryReloadWhenLoadFailedMax();
        }

        return ready;
    }

    public override void ShowAd()
    {
        RewardedAd? ad = rewardedAd;
        if (ad is null)
        {
            return;
        }

        m_CanReward = false;
        ad.Show();
        AdsMgr.S.Log($"show ad :{Names}");
    }

    public override void HideAd()
    {
    }

    public override void DestroyAd()
    {
        lock (m_Lock)
        {
            m_TryReloadCount = 0;
            m_RewardedAd?.Destroy();
            m_RewardedAd = null;
        }
    }

    private string Names => $"{m_Config.platform} {m_Config.adType} {m_Config.adUnit}";

    private bool TimeReady() => m_ReadyTime > 0 && SdkTime.Now - m_ReadyTime < ReadySeconds;

    private void OnLoaded(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad load success:{Names}");
        lock (m_Lock)
        {
            m_IsLoading = false;
            m_TryReloadCount = 0;
            m_ReadyTime = (float)SdkTime.Now;
        }
    }

    private void OnLoadFailed(object? sender, AdFailedToLoadEventArgs e)
    {
        Log.e($"ad load failed {e.LoadAdError} :{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_load_failed, new Dictionary<string, object>
        {
            ["platform"] = "admob",
            ["type"] = "reward",
            ["msg"] = e.LoadAdError.GetMessage(),
        });
        OnMainThread(TryAdReload);
    }

    private void OnEarned(object? sender, Reward e)
    {
        AdsMgr.S.Log($"ad reward: {m_Config.platform} {m_Config.adType} :{m_Config.adUnit}");
        OnMainThread(() => m_CanReward = true);
    }

    private void OnShowFailed(object? sender, AdErrorEventArgs e)
    {
        Log.e($"ad show failed: {m_Config.platform} {m_Config.adType} :{m_Config.adUnit}");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_show_failed, new Dictionary<string, object>
        {
            ["platform"] = "admob",
            ["type"] = "reward",
            ["msg"] = e.AdError.GetMessage(),
        });
    }

    private void OnOpening(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad open:{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.game_reward_ad_show, "ad_type", "Reward");
        OnMainThread(static () => EnumEventSystem.S.Send(SDKEvent.OnAdShow, AdType.Reward));
    }

    private void OnClosed(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad close:{Names}");
        DestroyAd();
        OnMainThread(HandleClose);
    }

    private void HandleClose()
    {
        AdsMgr.S.Log($"ad close {m_Config.platform} {m_Config.adType} reward state: {m_CanReward}");
        Action<bool>? callback = onAdReward;
        bool earned = m_CanReward;

        // Cleared before the call, so a callback that throws still leaves the unit reloading.
        onAdReward = null;
        m_CanReward = false;
        try
        {
            callback?.Invoke(earned);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.e(ex);
        }

        EnumEventSystem.S.Send(SDKEvent.OnAdClose, AdType.Reward);
        LoadAd();
    }

    private void OnPaid(object? sender, AdValueEventArgs e) => ReportPaid(rewardedAd?.GetResponseInfo(), e, "Reward", prefixedLog: false);
}
