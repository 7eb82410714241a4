namespace SdkAdapter.Event;

/// <summary>One report held back until its service is ready: its name and parameters.</summary>
public sealed class CacheToReportEvent<T>
{
    public CacheToReportEvent(string eventName, Dictionary<string, T>? args)
    {
        this.eventName = eventName;
        this.args = args;
    }

#pragma warning disable CA1051 // the record's members by these names
    public string eventName;

    public Dictionary<string, T>? args;
#pragma warning restore CA1051
}
