using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Platform;
using VarnokFramework;

namespace SdkAdapter.Admob;

/// <summary>
/// What the interstitial and rewarded AdMob units share: one SDK advert per cycle, made on the
/// first load after a destroy; readiness for 3000 seconds of engine time after its load, after
/// which the next readiness check destroys and loads it again; the load, show, destroy and paid
/// handling. The SDK's callbacks run on its own thread.
/// </summary>
public abstract class AdmobFullScreenUnit<TAd> : BaseAd
    where TAd : FullScreenAd
{
    /// <summary>Seconds of engine time a loaded advert stays ready.</summary>
    public const float ReadySeconds = 3000f;

    private TAd? m_Ad;
    private float m_ReadyTime;

    protected AdmobFullScreenUnit()
    {
        m_TryReloadMax = 3;
    }

    public override bool readyState
    {
        get
        {
            lock (m_Lock)
            {
                return m_Ad is not null && m_Ad.IsLoaded() && !m_IsLoading && TimeReady();
            }
        }
    }

    /// <summary>The SDK advert of the current cycle, or null.</summary>
    protected TAd? sdkAd
    {
        get
        {
            lock (m_Lock)
            {
                return m_Ad;
            }
        }
    }

    /// <summary>"{platform} {kind} {unit}", as the log lines name the unit.</summary>
    protected string Names => $"{m_Config.platform} {m_Config.adType} {m_Config.adUnit}";

    /// <summary>The kind's format name in revenue reports and its "type" in failure reports.</summary>
    protected abstract string Format { get; }

    protected abstract string FailureType { get; }

    public override void Init(AdConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_Config = config;
        AdsMgr.S.Log($"init ad :{Names}");
    }

    public override void LoadAd()
    {
        TAd ad;
        lock (m_Lock)
        {
            if (m_Ad is null)
            {
                m_Ad = Create(m_Config.adUnit);
                m_Ad.OnAdLoaded += OnLoaded;
                m_Ad.OnAdFailedToLoad += OnLoadFailed;
                m_Ad.OnAdFailedToShow += OnShowFailed;
                m_Ad.OnAdOpening += OnOpening;
                m_Ad.OnAdClosed += OnClosed;
                m_Ad.OnPaidEvent += OnPaid;
            }

            ad = m_Ad;
            m_IsLoading = true;
            m_ReadyTime = 0;
            loadCount++;
        }

        var request = new AdRequest();
        AdsMgr.S.Log($"load ad :{Names}");
        ad.LoadAd(request);
    }

    public override bool IsReady()
    {
        bool ready = readyState;
        AdsMgr.S.Log(ReadyLine(ready));
        if (ready)
        {
            return true;
        }

        if (Lapsed())
        {
            // Its load reset the reload budget, so the reload rules would never fire again: a unit
            // left unshown past its lapse would stay unready for the rest of the process.
            AdsMgr.S.Log($"{m_Config.platform} {m_Config.adType} ready time lapsed, load again");
            DestroyAd();
            LoadAd();
        }
        else
        {
            TryReloadWhenLoadFailedMax();
        }

        return false;
    }

    public override void ShowAd()
    {
        TAd? ad = sdkAd;
        if (ad is null)
        {
            return;
        }

        BeforeShow();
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
            m_Ad?.Destroy();
            m_Ad = null;
        }
    }

    /// <summary>A fresh SDK advert for the unit; the extra callbacks of a kind are subscribed here.</summary>
    protected abstract TAd Create(string adUnit);

    protected abstract string ReadyLine(bool ready);

    protected abstract string LoadedLine();

    protected virtual void BeforeShow()
    {
    }

    /// <summary>The load failure's own step, before it is reported.</summary>
    protected virtual void OnLoadFailedFirst()
    {
    }

    protected abstract void OnShowFailed(object? sender, AdErrorEventArgs e);

    protected abstract void OnOpening(object? sender, EventArgs e);

    protected abstract void OnClosed(object? sender, EventArgs e);

    protected void ReportShowFailed(AdError error) => EventReportMgr.S.ReportEvent(AdReportEvents.ad_show_failed, new Dictionary<string, object>
    {
        ["platform"] = "admob",
        ["type"] = FailureType,
        ["msg"] = error.GetMessage(),
    });

    private bool TimeReady() => m_ReadyTime > 0 && SdkTime.Now - m_ReadyTime < ReadySeconds;

    /// <summary>Loaded, not loading and not showing, but ready for longer than <see cref="ReadySeconds"/>.</summary>
    private bool Lapsed()
    {
        lock (m_Lock)
        {
            return m_Ad is not null && m_Ad.IsLoaded() && !m_IsLoading && m_ReadyTime > 0 && !TimeReady();
        }
    }

    private void OnLoaded(object? sender, EventArgs e)
    {
        AdsMgr.S.Log(LoadedLine());
        lock (m_Lock)
        {
            m_IsLoading = false;
            m_TryReloadCount = 0;
            m_ReadyTime = (float)SdkTime.Now;
        }
    }

    private void OnLoadFailed(object? sender, AdFailedToLoadEventArgs e)
    {
        OnLoadFailedFirst();
        Log.e($"ad load failed {e.LoadAdError} :{Names}");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_load_failed, new Dictionary<string, object>
        {
            ["platform"] = "admob",
            ["type"] = FailureType,
            ["msg"] = e.LoadAdError.GetMessage(),
        });
        OnMainThread(TryAdReload);
    }

    private void OnPaid(object? sender, AdValueEventArgs e) => ReportPaid(sdkAd?.GetResponseInfo(), e, Format, prefixedLog: false);
}
