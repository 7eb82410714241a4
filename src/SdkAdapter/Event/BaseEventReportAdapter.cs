namespace SdkAdapter.Event;

/// <summary>One analytics service as the report router sees it.</summary>
public abstract class BaseEventReportAdapter : ILogEventFunc
{
#pragma warning disable CA1051 // shared with the adapters by these names
    /// <summary>True once the adapter may deliver to its service.</summary>
    public volatile bool inited;

    /// <summary>The service this adapter serves, for log lines.</summary>
    public EventPlatform platform;
#pragma warning restore CA1051

    public abstract void Init(EventPlatform plat, string appId);

    public abstract void ReportEvent(string eventName);

    public abstract void ReportEvent(string eventName, string argName, string argValue);

    public abstract void ReportEvent(string eventName, string argName, int argValue);

    public abstract void ReportEvent(string eventName, string argName, double argValue);

    public abstract void ReportEvent(string eventName, string argName, long argValue);

    public abstract void ReportEvent(string eventName, Dictionary<string, object>? args);
}
