/*
 * Pairs a source fixed at construction with an optional amount, which Adjust.trackAdRevenue logs
 * only when Revenue is set.
 */
namespace SdkAdapter.Platform;

/// <summary>One advert's revenue for Adjust, from a named source.</summary>
public sealed class AdjustAdRevenue
{
    public AdjustAdRevenue(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
    }

    public string Source { get; }

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    /// <summary>
    /// Sets both values together; a second call replaces the first.
    /// </summary>
    public void setRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
