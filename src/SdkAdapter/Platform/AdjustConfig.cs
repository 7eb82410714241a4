/*
 * Collects the settings handed to Adjust.start, which keeps this same instance as Adjust.Started,
 * so a setter called later still shows there. Token, environment and the suppress flag are fixed
 * at construction. The other settings begin at the same defaults as the Adjust component's fields
 * and change only through the set methods.
 */
namespace SdkAdapter.Platform;

/// <summary>The start-up settings of the Adjust stand-in.</summary>
public sealed class AdjustConfig
{
    public AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public AdjustEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public AdjustLogLevel LogLevel { get; private set; } = AdjustLogLevel.Info;

    public bool SendInBackground { get; private set; }

    public bool EventBufferingEnabled { get; private set; }

    public bool LaunchDeferredDeeplink { get; private set; } = true;

    public void setLogLevel(AdjustLogLevel level) => LogLevel = level;

    public void setSendInBackground(bool value) => SendInBackground = value;

    public void setEventBufferingEnabled(bool value) => EventBufferingEnabled = value;

    public void setLaunchDeferredDeeplink(bool value) => LaunchDeferredDeeplink = value;
}
