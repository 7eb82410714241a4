/*
 * Passes exceptions and messages to AnalyticsLog.Write under one log name, told apart by the event
 * names "exception" and "log".
 */
namespace SdkAdapter.Platform;

/// <summary>The crash-report stand-in: exceptions and log lines become lines of "analytics/crashlytics.jsonl".</summary>
public static class Crashlytics
{
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // StackTrace is null for an exception never thrown, so "" is written.
        AnalyticsLog.Write(AnalyticsLog.Crashlytics, "exception", new()
        {
            ["type"] = exception.GetType().Name,
            ["message"] = exception.Message,
            ["stack"] = exception.StackTrace ?? "",
        });
    }

    public static void Log(string message) => AnalyticsLog.Write(AnalyticsLog.Crashlytics, "log", new() { ["message"] = message ?? "" });
}
