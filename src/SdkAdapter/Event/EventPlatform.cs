namespace SdkAdapter.Event;

/// <summary>The analytics service of one report; <see cref="All"/> reaches every registered one.</summary>
public enum EventPlatform
{
    All = 0,
    Firebase = 1,
    Facebook = 2,
    Adjust = 3,
}
