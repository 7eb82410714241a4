/*
 * Seals the parameter overloads with empty bodies, so AdjustAdapter and FacebookEventAdapter
 * supply only Init and the name-only ReportEvent. A report with parameters is dropped without a
 * log line; it is not reduced to its name.
 */
namespace SdkAdapter.Event;

/// <summary>A service that takes only name-only reports: every report with parameters does nothing.</summary>
public abstract class NameOnlyEventAdapter : BaseEventReportAdapter
{
    public sealed override void ReportEvent(string eventName, string argName, string argValue)
    {
    }

    public sealed override void ReportEvent(string eventName, string argName, int argValue)
    {
    }

    public sealed override void ReportEvent(string eventName, string argName, double argValue)
    {
    }

    public sealed override void ReportEvent(string eventName, string argName, long argValue)
    {
    }

    public sealed override void ReportEvent(string eventName, Dictionary<string, object>? args)
    {
    }
}
