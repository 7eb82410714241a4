namespace SdkAdapter.Platform;

/// <summary>An Adjust event, named by the event token the Adjust service issued for it.</summary>
public sealed class AdjustEvent
{
    public AdjustEvent(string eventToken)
    {
        ArgumentNullException.ThrowIfNull(eventToken);
        EventToken = eventToken;
    }

    public string EventToken { get; }
}
