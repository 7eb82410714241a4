namespace SdkAdapter.Platform;

/// <summary>
/// The Facebook SDK stand-in: initialisation completes in the next frame; app activation and app
/// events become lines of "analytics/facebook.jsonl".
/// </summary>
public static class FB
{
    private static volatile bool s_initialized;

    public static bool IsInitialized => s_initialized;

    public static void Init(Action? onInitComplete)
    {
        void Done()
        {
            s_initialized = true;
            AnalyticsLog.Write(AnalyticsLog.Facebook, "fb_sdk_initialize");
            onInitComplete?.Invoke();
        }

        if (!StandIn.After(0, Done))
        {
            Done();
        }
    }

    public static void ActivateApp() => AnalyticsLog.Write(AnalyticsLog.Facebook, "fb_mobile_activate_app");

    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        Dictionary<string, object>? map = parameters is null ? null : new(parameters, StringComparer.Ordinal);
        if (valueToSum is { } sum)
        {
            map ??= new(StringComparer.Ordinal);
            map["_valueToSum"] = (double)sum;
        }

        AnalyticsLog.Write(AnalyticsLog.Facebook, logEvent, map);
    }

    /// <summary>Forgets the initialisation (a test hook: a fresh process).</summary>
    public static void Reset() => s_initialized = false;
}
