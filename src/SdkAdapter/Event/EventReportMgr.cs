using System.Collections;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Storage;
using VarnokFramework.Loop;

namespace SdkAdapter.Event;

/// <summary>
/// Routes the game's analytics reports to the services the configuration enables, one adapter
/// per service. Reports may come from any thread (the advert SDK reports from its own): the
/// adapters are published as one list that is replaced whole, so a report never sees it half made.
/// </summary>
public sealed class EventReportMgr : TSingleton<EventReportMgr>
{
    private const string m_LogTag = "[EventLog]:";

    private readonly object m_Lock = new();
    private readonly Dictionary<EventPlatform, BaseEventReportAdapter> m_Adapters = [];
    private volatile BaseEventReportAdapter[] m_Ordered = [];
    private List<EventReportConfig> m_Configs = [];
    private bool m_Inited;

    /// <summary>The adapters in the order they were registered.</summary>
    public IReadOnlyList<BaseEventReportAdapter> adapters => m_Ordered;

    /// <summary>The parsed configuration (empty before <see cref="Init"/>).</summary>
    public IReadOnlyList<EventReportConfig> configs => m_Configs;

    /// <summary>Reads the configuration and creates the adapters; a stepped routine of one step and one frame's wait.</summary>
    public IEnumerator Init(string configFile)
    {
        if (m_Inited)
        {
            yield break;
        }

        m_Inited = true;
        Log("init");
        List<EventReportConfig>? configs = ConfigText.ParseList(ConfigText.Load(configFile), configFile, SdkJsonContext.Default.ListEventReportConfig);
        if (configs is null)
        {
            EngineLog.Error("config is null");
            yield break;
        }

        m_Configs = configs;
        foreach (EventReportConfig config in configs)
        {
            if (!config.enable)
            {
                continue;
            }

            if (!config.TryGetPlatform(out EventPlatform plat))
            {
                EngineLog.Warning($"{m_LogTag}{configFile}: unknown platformName '{config.platformName}', entry skipped");
                continue;
            }

            switch (plat)
            {
                case EventPlatform.Firebase:
                    CreateFirebaseEvenReportAdapter(config);
                    break;
                case EventPlatform.Facebook:
                    CreateFacebookEventReportAdapter(config);
                    break;
                case EventPlatform.Adjust:
                    CreateAdjustEventReportAdapter(config);
                    break;
            }
        }

        yield return null;
    }

    public void ReportEvent(string eventName, EventPlatform plat = EventPlatform.Firebase, bool single = false)
    {
        foreach (BaseEventReportAdapter adapter in Targets(eventName, plat, single))
        {
            adapter.ReportEvent(eventName);
        }
    }

    public void ReportEvent(string eventName, string argName, int argValue, EventPlatform plat = EventPlatform.Firebase, bool single = false)
    {
        foreach (BaseEventReportAdapter adapter in Targets(eventName, plat, single))
        {
            adapter.ReportEvent(eventName, argName, argValue);
        }
    }

    public void ReportEvent(string eventName, string argName, string argValue, EventPlatform plat = EventPlatform.Firebase, bool single = false)
    {
        foreach (BaseEventReportAdapter adapter in Targets(eventName, plat, single))
        {
            adapter.ReportEvent(eventName, argName, argValue);
        }
    }

    public void ReportEvent(string eventName, string argName, double argValue, EventPlatform plat = EventPlatform.Firebase, bool single = false)
    {
        foreach (BaseEventReportAdapter adapter in Targets(eventName, plat, single))
        {
            adapter.ReportEvent(eventName, argName, argValue);
        }
    }

    /// <summary>Reports a map of boxed numbers and strings; the caller makes a fresh map per report and leaves it alone afterwards.</summary>
    public void ReportEvent(string eventName, Dictionary<string, object> args, EventPlatform plat = EventPlatform.Firebase, bool single = false)
    {
        foreach (BaseEventReportAdapter adapter in Targets(eventName, plat, single))
        {
            adapter.ReportEvent(eventName, args);
        }
    }

    /// <summary>The adapter registered for a service, or null.</summary>
    public BaseEventReportAdapter? GetEventReportAdapter(EventPlatform plat)
    {
        lock (m_Lock)
        {
            return m_Adapters.GetValueOrDefault(plat);
        }
    }

    public void Log(string text) => VarnokFramework.Log.i(m_LogTag + text);

    private ReadOnlySpan<BaseEventReportAdapter> Targets(string eventName, EventPlatform plat, bool single)
    {
        if (single && CheckIsReported(eventName, plat))
        {
            return [];
        }

        BaseEventReportAdapter[] all = m_Ordered;
        if (plat == EventPlatform.All)
        {
            return all;
        }

        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].platform == plat)
            {
                return all.AsSpan(i, 1);
            }
        }

        return [];
    }

    /// <summary>True when the event was already reported to the service on this device; else marks it (before delivery) and answers false.</summary>
    private static bool CheckIsReported(string eventName, EventPlatform plat)
    {
        SettingsStore? store = World.CurrentOrNull?.Settings;
        if (store is null)
        {
            return false;
        }

        string key = plat.ToString() + "_" + eventName;
        if (store.GetInt(key, 0) > 0)
        {
            return true;
        }

        store.SetInt(key, 1);
        return false;
    }

    private void CreateFirebaseEvenReportAdapter(EventReportConfig config) => Create(config, EventPlatform.Firebase, static () => new FirebaseEventAdapter());

    private void CreateFacebookEventReportAdapter(EventReportConfig config) => Create(config, EventPlatform.Facebook, static () => new FacebookEventAdapter());

    private void CreateAdjustEventReportAdapter(EventReportConfig config) => Create(config, EventPlatform.Adjust, static () => new AdjustAdapter());

    private void Create(EventReportConfig config, EventPlatform plat, Func<BaseEventReportAdapter> make)
    {
        lock (m_Lock)
        {
            if (m_Adapters.ContainsKey(plat))
            {
                return;
            }
        }

        BaseEventReportAdapter adapter = make();
        adapter.Init(plat, config.appId);
        lock (m_Lock)
        {
            m_Adapters[plat] = adapter;
            m_Ordered = [.. m_Ordered, adapter];
        }
    }
}
