namespace SdkAdapter.Ads;

/// <summary>An advertising network.</summary>
public enum AdPlatform
{
    Admob = 0,
    TradPlus = 1,
}
