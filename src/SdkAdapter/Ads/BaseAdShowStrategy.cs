namespace SdkAdapter.Ads;

/// <summary>Chooses which of a place's units to show.</summary>
public abstract class BaseAdShowStrategy
{
    /// <summary>Tells one ready unit to show and returns it; null when none is ready.</summary>
    public abstract BaseAd? ShowAd(List<BaseAd> ads);
}
