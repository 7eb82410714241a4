namespace SdkAdapter.Platform;

/// <summary>The Firebase SDK's own log levels.</summary>
public enum FirebaseLogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
    Assert,
}
