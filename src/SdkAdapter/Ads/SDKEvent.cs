namespace SdkAdapter.Ads;

/// <summary>The advert notifications on the event bus; the advert kind, where given, is the only argument.</summary>
public enum SDKEvent
{
    OnAdPrepare = 10000,
    OnAdShow = 10001,
    OnAdRevenue = 10002,
    OnAdClose = 10003,
}
