namespace SdkAdapter.Platform;

/// <summary>What one impression paid: micro-units of a currency, and how exact that is.</summary>
public sealed class AdValue
{
    public PrecisionType Precision { get; init; }

    /// <summary>Micro-units of the currency (a millionth of a unit).</summary>
    public long Value { get; init; }

    public string CurrencyCode { get; init; } = "USD";
}
