using SdkAdapter.Platform;
using VarnokFramework;

namespace SdkAdapter;

/// <summary>An interstitial AdMob unit: loaded, ready for 3000 seconds, shown, closed, destroyed and loaded again.</summary>
public sealed class AdmobInterstitial : BaseAd
{
    /// <summary>Seconds of engine time a loaded advert stays ready.</summary>
    public const float ReadySeconds = 3000f;

    private InterstitialAd? m_InterAd;
    private float m_ReadyTime;

    public AdmobInterstitial()
    {
        m_TryReloadMax = 3;
    }

    /// <summary>The SDK advert of the current cycle, or null.</summary>
    public InterstitialAd? interAd
    {
        get
        {
            lock (m_Lock)
            {
                return m_InterAd;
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
        InterstitialAd ad;
        lock (m_Lock)
        {
            if (m_InterAd is null)
            {
                m_InterAd = new InterstitialAd(m_Config.adUnit);
                m_InterAd.OnAdLoaded += OnLoaded;
                m_InterAd.OnAdFailedToLoad += OnLoadFailed;
                m_InterAd.OnAdFailedToShow += OnShowFailed;
                m_InterAd.OnAdOpening += OnOpening;
                m_InterAd.OnAdClosed += OnClosed;
                m_InterAd.OnPaidEvent += OnPaid;
            }

            ad = m_InterAd;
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
                return m_InterAd is not null && m_InterAd.IsLoaded() && !m_IsLoading && TimeReady();
            }
        }
    }

    public override bool IsReady()
    {
        bool ready = readyState;

        AdsMgr.S.Log($"ad : {Names} ready : {ready}");
        if (!ready)
        {
            TryReloadWhenLoadFailedMax();
        }

        return ready;
    }

    public override void ShowAd()
    {
        InterstitialAd? ad = interAd;
        if (ad is null)
        {
            return;
        }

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
            m_InterAd?.Destroy();
            m_InterAd = null;
        }
    }

    private string Names => $"{m_Config.platform} {m_Config.adType} {m_Config.adUnit}";

    private bool TimeReady() => m_ReadyTime > 0 && SdkTime.Now - m_ReadyTime < ReadySeconds;

    private void OnLoaded(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad load success :{Names}");
        lock (m_Lock)
        {
            m_IsLoading = false;
            m_TryReloadCount = 0;
            m_ReadyTime = (float)SdkTime.Now;
        }
    }

    private void OnLoadFailed(object? sender, AdFailedToLoadEventArgs e)
    {
        m_IsLoading = false;
        Log.e($"ad load failed {e.LoadAdError} :{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_load_failed, new Dictionary<string, object>
        {
            ["platform"] = "admob",
            ["type"] = "interstitial",
            ["msg"] = e.LoadAdError.GetMessage(),
        });
        OnMainThread(TryAdReload);
    }

    private void OnShowFailed(object? sender, AdErrorEventArgs e)
    {
        Log.e($"ad show failed {e.AdError} :{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_show_failed, new Dictionary<string, object>
        {
            ["platform"] = "admob",
            ["type"] = "interstitial",
            ["msg"] = e.AdError.GetMessage(),
        });
    }

    private void OnOpening(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad show {m_Config.platform} {m_Config.adType}");
        EventReportMgr.S.ReportEvent(AdReportEvents.game_interstitial_ad_show, "platform", "Admob");
        OnMainThread(static () => EnumEventSystem.S.Send(SDKEvent.OnAdShow, AdType.Interstitial));
    }

    private void OnClosed(object? sender, EventArgs e)
    {
        AdsMgr.S.Log($"ad close: {m_Config.platform} {m_Config.adType}");
        DestroyAd();
        OnMainThread(() =>
        {
            EnumEventSystem.S.Send(SDKEvent.OnAdClose, AdType.Interstitial);
            LoadAd();
        });
    }

    private void OnPaid(object? sender, AdValueEventArgs e) => ReportPaid(interAd?.GetResponseInfo(), e, "Interstitial", prefixedLog: false);
}
