using SdkAdapter.Event;
using VarnokFramework;

namespace SdkAdapter.Ads;

/// <summary>
/// One ad unit of a network, with the reload rules: after a failed load up to
/// <see cref="m_TryReloadMax"/> reloads at once; once those are used up, the next readiness
/// check that finds it not ready starts a fresh cycle. The network's callbacks may change the
/// unit's state from their own thread, so that state is read and written under <see cref="m_Lock"/>.
/// </summary>
public abstract class BaseAd
{
#pragma warning disable CA1051 // the units' shared state by these names
    protected readonly object m_Lock = new();
    protected AdConfig m_Config = new();
    protected volatile bool m_IsLoading;
    protected int m_TryReloadMax = 3;
    protected int m_TryReloadCount;

    public Action? onAdLoaded;
    public Action? onAdLoadFailed;
    public Action? onAdShow;

    /// <summary>Called once when a shown rewarded advert closes: true when the reward was earned.</summary>
    public Action<bool>? onAdReward;
    public Action? onAdClick;
    public Action? onAdClose;
#pragma warning restore CA1051

    public AdConfig adConfig => m_Config;

    public bool isLoading => m_IsLoading;

    /// <summary>Automatic reloads since the last successful load.</summary>
    public int tryReloadCount
    {
        get
        {
            lock (m_Lock)
            {
                return m_TryReloadCount;
            }
        }
    }

    /// <summary>Loads started over the unit's life (for the adverts sandbox).</summary>
    public int loadCount { get; protected set; }

    /// <summary>Whether the unit would answer ready now, without the log line and reloads of <see cref="IsReady"/> (for display).</summary>
    public virtual bool readyState => true;

    public abstract void Init(AdConfig config);

    public abstract void LoadAd();

    public abstract bool IsReady();

    public abstract void ShowAd();

    public abstract void HideAd();

    public abstract void DestroyAd();

    /// <summary>After a failed load (on the main thread): reloads at once while the budget lasts.</summary>
    public void TryAdReload()
    {
        int before;
        lock (m_Lock)
        {
            if (m_TryReloadCount >= m_TryReloadMax)
            {
                return;
            }

            before = m_TryReloadCount++;
        }

        AdsMgr.S.Log($"try reload ad {m_Config.platform} {m_Config.adType} reload count {before}");
        LoadAd();
    }

    /// <summary>When found not ready: once the reload budget is used up, reports it and starts a fresh cycle.</summary>
    public void TryReloadWhenLoadFailedMax()
    {
        lock (m_Lock)
        {
            if (m_TryReloadCount < m_TryReloadMax)
            {
                return;
            }
        }

        AdsMgr.S.Log($"{m_Config.platform} {m_Config.adType} load when show failed");
        EventReportMgr.S.ReportEvent(AdReportEvents.ad_reload_failed_max, new Dictionary<string, object>
        {
            ["platform"] = m_Config.platform.ToString(),
            ["type"] = m_Config.adType.ToString(),
        });
        DestroyAd();
        LoadAd();
    }

    protected void ResetReloadCount()
    {
        lock (m_Lock)
        {
            m_TryReloadCount = 0;
        }
    }

    /// <summary>Queues work for the main thread from the SDK's thread.</summary>
    protected static void OnMainThread(Action action) => AdsMgr.S.RunOnMainThread(action);

    /// <summary>
    /// A paid callback (any thread): converts micro-units to currency units in single precision,
    /// reports the revenue and logs the impression.
    /// </summary>
    protected void ReportPaid(Platform.ResponseInfo? response, Platform.AdValueEventArgs? args, string format, bool prefixedLog)
    {
        string adapterClass = response?.GetMediationAdapterClassName() ?? "default";
        Platform.AdValue? value = args?.AdValue;
        if (value is null)
        {
            return;
        }

        float units = value.Value / 1000000f;
        AdsMgr.S.OnAdRevenue(units, value.CurrencyCode, "", "admob_" + adapterClass, value.Precision.ToString(), format);
        string line = $"{m_Config.platform} {m_Config.adType} imp:{value.Value},{value.CurrencyCode}";
        if (prefixedLog)
        {
            AdsMgr.S.Log(line);
        }
        else
        {
            Log.i(line);
        }
    }
}
