namespace SdkAdapter;

/// <summary>An advertising network.</summary>
public enum AdPlatform
{
    Admob = 0,
    TradPlus = 1,
}
