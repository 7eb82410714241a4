namespace SdkAdapter.Platform;

/// <summary>When the stand-in advert SDK reports an earned reward relative to the close.</summary>
public enum RewardTiming
{
    BeforeClose,
    AfterClose,
}
