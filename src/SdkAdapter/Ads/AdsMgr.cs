using System.Collections;
using Engine.Diagnostics;
using SdkAdapter.Admob;
using SdkAdapter.Event;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;
using VarnokFramework.Core.Threading;
using VarnokFramework.Loop;

namespace SdkAdapter.Ads;

/// <summary>
/// The game's one door to adverts: it asks for a kind at a named place ("reward0", "inter0",
/// "banner0") and the manager picks a ready unit by the current show strategy. Called on the main
/// thread, except <see cref="OnAdRevenue"/>, which the units call from the advert SDK's thread:
/// the lifetime value is summed under a lock and the bus notification is sent on the main thread.
/// </summary>
public sealed class AdsMgr : TSingleton<AdsMgr>
{
    public const string m_DefaultAdConfig = "GameConfig/ad_configs";

    /// <summary>Seconds of real time between two readiness checks.</summary>
    public const float CheckIntervalSeconds = 45f;

    private const string m_LogTag = "[AdsMgrLog]:";

    private readonly Dictionary<AdPlatform, BaseAdPlatformAdapter> m_PlatformAdapters = [];
    private readonly Dictionary<string, List<BaseAd>> m_Banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<BaseAd>> m_Inters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<BaseAd>> m_Rewards = new(StringComparer.Ordinal);
    private readonly object m_RevenueLock = new();
    private List<AdPlatformConfig> m_AdPlatformConfigs = [];
    private bool m_Inited;
    private double m_LifeTimeValue;
    private BaseAdShowStrategy? m_AdShowStrategy;
    private BaseAd? m_CurrentBanner;
    private int m_CheckTimerId = -1;
    private volatile ThreadMgr? m_MainQueue;

    /// <summary>Sum of this process's advert revenue in currency units; not saved.</summary>
    public double ltv
    {
        get
        {
            lock (m_RevenueLock)
            {
                return m_LifeTimeValue;
            }
        }
    }

    public bool inited => m_Inited;

    public IReadOnlyDictionary<string, List<BaseAd>> banners => m_Banners;

    public IReadOnlyDictionary<string, List<BaseAd>> inters => m_Inters;

    public IReadOnlyDictionary<string, List<BaseAd>> rewards => m_Rewards;

    public BaseAd? currentBanner => m_CurrentBanner;

    public int checkTimerId => m_CheckTimerId;

    /// <summary>Reads the configuration, creates the networks' adapters and units, and preloads; three steps, one frame apart.</summary>
    public IEnumerator Init(string configFile)
    {
        if (m_Inited)
        {
            yield break;
        }

        Log("init config name:" + configFile);

        // Taken here, on the main thread: the SDK's callbacks hand work to it from their own thread,
        // where a component singleton must never be made.
        m_MainQueue = ThreadMgr.S;
        string source = configFile;
        string? text = ConfigText.Load(configFile);
        if (text is null)
        {
            EngineLog.Error("ad config asset null");
            source = m_DefaultAdConfig;
            text = ConfigText.Load(m_DefaultAdConfig);
        }

        List<AdPlatformConfig>? configs = ConfigText.ParseList(text, source, SdkJsonContext.Default.ListAdPlatformConfig);
        if (configs is null)
        {
            EngineLog.Error("ad config is null");
            yield break;
        }

        m_AdPlatformConfigs = configs;
        foreach (AdPlatformConfig config in configs)
        {
            config.Resolve();
        }

        SetAdShowStrategy(AdShowStrategy.Priority);
        yield return null;

        foreach (AdPlatformConfig config in m_AdPlatformConfigs)
        {
            if (config.enable && config.isKnown && config.platform == AdPlatform.Admob)
            {
                CreateAdmobAdapter(config);
            }
        }

        yield return null;

        foreach (BaseAdPlatformAdapter adapter in m_PlatformAdapters.Values)
        {
            adapter.LoadAllAd();
        }

        CheckAdState();
        m_Inited = true;
    }

    /// <summary>True when the place has a ready unit of the kind; banners always answer false. Asking logs and may restart exhausted units.</summary>
    public bool IsAdReady(AdType adType, string adScene)
    {
        Dictionary<string, List<BaseAd>>? map = adType switch
        {
            AdType.Interstitial => m_Inters,
            AdType.Reward => m_Rewards,
            _ => null,
        };
        if (map is null || !map.TryGetValue(adScene, out List<BaseAd>? units))
        {
            return false;
        }

        foreach (BaseAd unit in units)
        {
            if (unit.IsReady())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shows an interstitial at the place; true when one was told to show.</summary>
    public bool ShowInter(string sceneName)
    {
        EventReportMgr.S.ReportEvent(AdReportEvents.game_interstitial_ad_prepare);
        EnumEventSystem.S.Send(SDKEvent.OnAdPrepare, AdType.Interstitial);
        return Show(m_Inters, sceneName, "interstitial") is not null;
    }

    /// <summary>
    /// Shows a rewarded advert at the place; true when one was told to show, and only then is
    /// <paramref name="callback"/> called, once, on the main thread when it closes, with true when
    /// the reward was earned.
    /// </summary>
    public bool ShowReward(string sceneName, Action<bool>? callback)
    {
        EventReportMgr.S.ReportEvent(AdReportEvents.game_reward_ad_prepare);
        EnumEventSystem.S.Send(SDKEvent.OnAdPrepare, AdType.Reward);
        BaseAd? shown = Show(m_Rewards, sceneName, "reward");
        if (shown is null)
        {
            return false;
        }

        shown.onAdReward = callback;
        return true;
    }

    /// <summary>Shows the banner shown last, else the first ready one of the place.</summary>
    public void ShowBanner(string adScene)
    {
        if (m_CurrentBanner is not null)
        {
            m_CurrentBanner.ShowAd();
            return;
        }

        if (!m_Banners.TryGetValue(adScene, out List<BaseAd>? units))
        {
            return;
        }

        foreach (BaseAd unit in units)
        {
            if (unit.IsReady())
            {
                m_CurrentBanner = unit;
                unit.ShowAd();
                return;
            }
        }
    }

    public void HideBanner() => m_CurrentBanner?.HideAd();

    public BaseAdPlatformAdapter? GetPlatConfig(AdPlatform plat) => m_PlatformAdapters.GetValueOrDefault(plat);

    /// <summary>Files a unit a network adapter created under its kind and place.</summary>
    public void OnAdInit(BaseAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        Dictionary<string, List<BaseAd>> map = ad.adConfig.adType switch
        {
            AdType.Banner => m_Banners,
            AdType.Interstitial => m_Inters,
            _ => m_Rewards,
        };
        string place = ad.adConfig.sceneName ?? "";
        if (!map.TryGetValue(place, out List<BaseAd>? units))
        {
            units = [];
            map.Add(place, units);
        }

        units.Add(ad);
    }

    /// <summary>Paid revenue of one impression, in currency units; called from the advert SDK's thread.</summary>
    public void OnAdRevenue(double value, string currency, string adPlatform, string mediation, string precision, string format)
    {
        var revenue = new AdjustAdRevenue("admob_sdk");
        revenue.setRevenue(value, currency);
        if (EventReportMgr.S.GetEventReportAdapter(EventPlatform.Adjust) is AdjustAdapter adjust)
        {
            adjust.TrackAdRevenue(revenue);
        }

        EventReportMgr.S.ReportEvent(AdReportEvents.ad_impression_revenue, new Dictionary<string, object>
        {
            [FirebaseAnalytics.ParameterValue] = value,
            [FirebaseAnalytics.ParameterCurrency] = currency,
            ["adNetwork"] = mediation,
            ["precisionType"] = precision,
            ["format"] = format,
        });
        lock (m_RevenueLock)
        {
            m_LifeTimeValue += value;
        }

        // The bus is main-thread only.
        RunOnMainThread(static () => EnumEventSystem.S.Send(SDKEvent.OnAdRevenue));
    }

    /// <summary>Queues work for the main thread from any thread; dropped before <see cref="Init"/> and once no host runs.</summary>
    internal void RunOnMainThread(Action action) => m_MainQueue?.RunOnMainThread(action);

    public void SetAdShowStrategy(AdShowStrategy strategy)
    {
        m_AdShowStrategy = strategy switch
        {
            AdShowStrategy.PlatformRate => new AdPlatformRateShowStrategy(),
            _ => new AdPriorityShowStrategy(),
        };
    }

    public void Log(string text) => VarnokFramework.Log.i(m_LogTag + text);

    private BaseAd? Show(Dictionary<string, List<BaseAd>> map, string sceneName, string type)
    {
        if (!map.TryGetValue(sceneName, out List<BaseAd>? units) || m_AdShowStrategy is null)
        {
            EngineLog.Error("no " + sceneName);
            return null;
        }

        BaseAd? shown = m_AdShowStrategy.ShowAd(units);
        if (shown is null)
        {
            EventReportMgr.S.ReportEvent(AdReportEvents.ad_all_show_failed, "type", type);
        }

        return shown;
    }

    private void CreateAdmobAdapter(AdPlatformConfig config)
    {
        if (m_PlatformAdapters.ContainsKey(config.platform))
        {
            return;
        }

        var adapter = new AdmobAdapter();
        adapter.Init(config);
        m_PlatformAdapters.Add(AdPlatform.Admob, adapter);
        foreach (AdConfig unit in config.adConfigs)
        {
            adapter.InitAd(unit);
        }
    }

    /// <summary>Every 45 seconds of real time asks each interstitial and rewarded unit whether it is ready, for its side effects.</summary>
    private void CheckAdState()
    {
        if (VarnokFramework.Core.Timers.Timer.S is not { } timer)
        {
            return;
        }

        m_CheckTimerId = timer.Post2Really(_ =>
        {
            foreach (List<BaseAd> units in m_Inters.Values)
            {
                foreach (BaseAd unit in units)
                {
                    unit.IsReady();
                }
            }

            foreach (List<BaseAd> units in m_Rewards.Values)
            {
                foreach (BaseAd unit in units)
                {
                    unit.IsReady();
                }
            }
        }, CheckIntervalSeconds, -1);
    }
}
