namespace SdkAdapter.Platform;

/// <summary>Where the Adjust SDK sends its data: the test environment or the live one.</summary>
public enum AdjustEnvironment
{
    Sandbox,
    Production,
}
