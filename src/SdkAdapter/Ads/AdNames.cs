/*
 * Turns configuration text into enum values by comparing it with the member names, so renaming a
 * member changes which configuration text is accepted.
 */
namespace SdkAdapter.Ads;

/// <summary>The configuration's name fields read as enumeration names: exact and case-sensitive, never numbers.</summary>
internal static class AdNames
{
    /// <summary>
    /// On false the value is still Admob, so check the result first: "admob", "0" and null all give
    /// false with Admob.
    /// </summary>
    public static bool TryPlatform(string? name, out AdPlatform value)
    {
        (bool known, value) = name switch
        {
            nameof(AdPlatform.Admob) => (true, AdPlatform.Admob),
            nameof(AdPlatform.TradPlus) => (true, AdPlatform.TradPlus),
            _ => (false, AdPlatform.Admob),
        };
        return known;
    }

    /// <summary>
    /// A failed match leaves Banner in value, which only the false result tells from a real banner.
    /// </summary>
    public static bool TryType(string? name, out AdType value)
    {
        (bool known, value) = name switch
        {
            nameof(AdType.Banner) => (true, AdType.Banner),
            nameof(AdType.Interstitial) => (true, AdType.Interstitial),
            nameof(AdType.Reward) => (true, AdType.Reward),
            _ => (false, AdType.Banner),
        };
        return known;
    }
}
