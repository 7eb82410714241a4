namespace SdkAdapter.Ads;

/// <summary>How a place's unit is chosen among the ready ones.</summary>
public enum AdShowStrategy
{
    Priority = 0,
    PlatformRate = 1,
}
