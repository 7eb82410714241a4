using SdkAdapter.Platform;
using VarnokFramework.Loop;

namespace SdkAdapter.Event;

/// <summary>Facebook app events: only the name-only report is sent; the app is activated at start and on every resume.</summary>
public sealed class FacebookEventAdapter : NameOnlyEventAdapter
{
    public override void Init(EventPlatform plat, string appId)
    {
        if (inited)
        {
            return;
        }

        inited = true;
        platform = plat;
        ActiveFbApp();
        FrameBehaviour.S?.AddAppPauseListener(paused =>
        {
            if (!paused)
            {
                ActiveFbApp();
            }
        });

        // The SDK takes its identifier from its own settings; this one is only logged.
        EventReportMgr.S.Log($"init {plat}:{appId}");
    }

    public static void ActiveFbApp()
    {
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
        }
        else
        {
            FB.Init(FB.ActivateApp);
        }
    }

    public override void ReportEvent(string eventName)
    {
        FB.LogAppEvent(eventName, null, null);
        EventReportMgr.S.Log($"{platform}:{eventName}");
    }
}
