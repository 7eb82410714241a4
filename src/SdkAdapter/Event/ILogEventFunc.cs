/*
 * Declares one overload per single-value type, so numbers reach an adapter unboxed, and a nullable
 * map for several parameters; BaseEventReportAdapter leaves them all abstract for the services.
 */
namespace SdkAdapter.Event;

/// <summary>The report operations every analytics adapter offers.</summary>
public interface ILogEventFunc
{
    void ReportEvent(string eventName);

    void ReportEvent(string eventName, string argName, string argValue);

    void ReportEvent(string eventName, string argName, int argValue);

    void ReportEvent(string eventName, string argName, double argValue);

    void ReportEvent(string eventName, string argName, long argValue);

    void ReportEvent(string eventName, Dictionary<string, object>? args);
}
