/*
 * Hands event handlers an AdError that the creator must set in the object initializer.
 */
namespace SdkAdapter.Platform;

public sealed class AdErrorEventArgs : EventArgs
{
    public required AdError AdError { get; init; }
}
