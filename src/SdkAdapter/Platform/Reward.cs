namespace SdkAdapter.Platform;

/// <summary>What a rewarded advert grants when watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "reward";

    public double Amount { get; init; } = 1;
}
