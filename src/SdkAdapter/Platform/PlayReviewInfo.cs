namespace SdkAdapter.Platform;

/// <summary>A review flow the store granted, to be launched once.</summary>
public sealed class PlayReviewInfo
{
}
