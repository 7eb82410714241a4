using System.Globalization;
using Engine.Scene;
using SdkAdapter.Platform;
using VarnokFramework.Config;

namespace SdkAdapter.Event;

/// <summary>Adjust: name-only reports carry an Adjust event token; advert revenue is tracked through <see cref="TrackAdRevenue"/>.</summary>
public sealed class AdjustAdapter : NameOnlyEventAdapter
{
    private SceneObject? m_AdjustGameObj;
    private Adjust? m_Adjust;

    /// <summary>The scene object that carries the SDK's component, once started.</summary>
    public SceneObject? adjustGameObj => m_AdjustGameObj;

    public override void Init(EventPlatform plat, string appId)
    {
        if (inited)
        {
            return;
        }

        inited = true;
        platform = plat;
        m_AdjustGameObj = new SceneObject("Adjust");
        m_AdjustGameObj.MarkSurvivesSceneLoad();
        m_Adjust = m_AdjustGameObj.AddComponent<Adjust>();
        AdjustEnvironment environment = AppConfig.S?.appMode == AppConfig.APP_MODE.DebugMode ? AdjustEnvironment.Sandbox : AdjustEnvironment.Production;
        var config = new AdjustConfig(appId, environment, m_Adjust.logLevel == AdjustLogLevel.Suppress);
        config.setLogLevel(m_Adjust.logLevel);
        config.setSendInBackground(m_Adjust.sendInBackground);
        config.setEventBufferingEnabled(m_Adjust.eventBuffering);
        config.setLaunchDeferredDeeplink(m_Adjust.launchDeferredDeeplink);
        Adjust.start(config);
        EventReportMgr.S.Log($"init {plat}:{appId}");
    }

    /// <summary>Tracks one advert's revenue, already filled by the caller. Safe from the advert SDK's thread.</summary>
    public void TrackAdRevenue(AdjustAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Adjust.trackAdRevenue(revenue);
        EventReportMgr.S.Log(string.Create(CultureInfo.InvariantCulture, $"{platform}: track revenue {revenue.Revenue}"));
    }

    public override void ReportEvent(string eventName)
    {
        Adjust.trackEvent(new AdjustEvent(eventName));
        EventReportMgr.S.Log($"{platform}:{eventName}");
    }
}
