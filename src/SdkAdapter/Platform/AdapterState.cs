namespace SdkAdapter.Platform;

/// <summary>Whether a mediation adapter of the advert SDK finished starting.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}
