namespace SdkAdapter.Platform;

/// <summary>The Adjust SDK's log levels.</summary>
public enum AdjustLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}
