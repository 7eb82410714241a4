namespace SdkAdapter.Platform;

/// <summary>How an in-app update runs: in the background (flexible) or taking over the screen (immediate).</summary>
public enum AppUpdateType
{
    Flexible,
    Immediate,
}
