/*
 * Carries one impression's payment to the OnPaidEvent handlers; AdValue may be null.
 */
namespace SdkAdapter.Platform;

public sealed class AdValueEventArgs : EventArgs
{
    public AdValue? AdValue { get; init; }
}
