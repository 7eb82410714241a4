namespace SdkAdapter.Event;

/// <summary>One entry of the analytics configuration: which service, whether it is on, and its identifier.</summary>
public sealed class EventReportConfig
{
#pragma warning disable CA1051 // the asset's keys, read by these names
    public bool enable;

    public string platformName = "";

    public string appId = "";
#pragma warning restore CA1051

    /// <summary>The service <see cref="platformName"/> names, exactly as spelled; <see cref="EventPlatform.All"/> for a name that matches none (it creates nothing).</summary>
    public EventPlatform platform => TryGetPlatform(out EventPlatform p) ? p : EventPlatform.All;

    /// <summary>Reads <see cref="platformName"/> as an enumeration name, case-sensitive; numbers and unknown names are refused.</summary>
    public bool TryGetPlatform(out EventPlatform value)
    {
        (bool known, value) = platformName switch
        {
            nameof(EventPlatform.All) => (true, EventPlatform.All),
            nameof(EventPlatform.Firebase) => (true, EventPlatform.Firebase),
            nameof(EventPlatform.Facebook) => (true, EventPlatform.Facebook),
            nameof(EventPlatform.Adjust) => (true, EventPlatform.Adjust),
            _ => (false, EventPlatform.All),
        };
        return known;
    }
}
