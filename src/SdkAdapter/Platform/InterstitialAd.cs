namespace SdkAdapter.Platform;

/// <summary>An interstitial advert of the stand-in SDK: closable after <see cref="StandInSettings.Close"/> seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId)
        : base(adUnitId)
    {
    }

    public override bool IsRewarded => false;

    internal override long UsualPrice => 8_000;
}
