namespace SdkAdapter.Ads;

/// <summary>The kind of an advert.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Reward = 2,
}
