using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// The Adjust SDK stand-in: a component whose fields hold the SDK's defaults, and the static calls
/// that start it and track events and advert revenue as lines of "analytics/adjust.jsonl".
/// </summary>
public sealed class Adjust : Behaviour
{
    public AdjustLogLevel logLevel = AdjustLogLevel.Info;
    public bool sendInBackground;
    public bool eventBuffering;
    public bool launchDeferredDeeplink = true;

    private static volatile AdjustConfig? s_config;

    /// <summary>The configuration the SDK was started with, or null.</summary>
    public static AdjustConfig? Started => s_config;

    public static void start(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        s_config = config;

        // The app token identifies the app, it is no secret: the SDK sends it with every request.
        AnalyticsLog.Write(AnalyticsLog.Adjust, "sdk_start", new()
        {
            ["app_token"] = config.AppToken,
            ["environment"] = config.Environment == AdjustEnvironment.Production ? "production" : "sandbox",
        });
    }

    public static void trackEvent(AdjustEvent adjustEvent)
    {
        ArgumentNullException.ThrowIfNull(adjustEvent);
        AnalyticsLog.Write(AnalyticsLog.Adjust, adjustEvent.EventToken);
    }

    public static void trackAdRevenue(AdjustAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        var map = new Dictionary<string, object>(StringComparer.Ordinal) { ["source"] = adRevenue.Source };
        if (adRevenue.Revenue is { } revenue)
        {
            map["revenue"] = revenue;
            map["currency"] = adRevenue.Currency ?? "";
        }

        AnalyticsLog.Write(AnalyticsLog.Adjust, "ad_revenue", map);
    }
}
