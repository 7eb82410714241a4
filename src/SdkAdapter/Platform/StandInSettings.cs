using System.Globalization;

namespace SdkAdapter.Platform;

/// <summary>
/// How the desktop stand-ins of the outside services behave: advert fill rate, load latency and
/// failures, when the reward is earned, what an impression pays, and the analytics and store
/// services' answers. Read from "key=value" pairs (the --ads option); tests set them directly.
/// </summary>
public sealed record StandInSettings
{
    /// <summary>Keys understood by <see cref="TryParse"/>, for the usage text.</summary>
    public const string Keys = "fill, latency, fail-load, fail-show, earn (before|after), watch, skip, close, paid, currency, seed, firebase (ok|fail), firebase-delay, store (none|ok), update (none|flexible|immediate|both)";

    /// <summary>Share of loads that get an advert (0 to 1); the rest fail with "No fill".</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>Seconds of real time a load takes.</summary>
    public double Latency { get; init; } = 1.0;

    /// <summary>Share of loads that fail with a network error before fill is decided.</summary>
    public double FailLoad { get; init; }

    /// <summary>Share of shows that fail to show.</summary>
    public double FailShow { get; init; }

    /// <summary>Whether the earned-reward callback comes before or after the close callback.</summary>
    public RewardTiming Earn { get; init; } = RewardTiming.BeforeClose;

    /// <summary>Seconds a rewarded advert must be watched to pay.</summary>
    public double Watch { get; init; } = 5.0;

    /// <summary>Seconds after which a rewarded advert may be closed early (paying nothing).</summary>
    public double Skip { get; init; } = 2.0;

    /// <summary>Seconds after which an interstitial may be closed.</summary>
    public double Close { get; init; } = 3.0;

    /// <summary>Micro-units an impression pays; 0 uses each kind's usual price.</summary>
    public long Paid { get; init; }

    public string Currency { get; init; } = "USD";

    /// <summary>Seed of the draws of fill and failures, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Whether the Firebase start-up check finds its dependencies.</summary>
    public bool FirebaseAvailable { get; init; } = true;

    /// <summary>Seconds of real time the Firebase start-up check takes.</summary>
    public double FirebaseDelay { get; init; } = 0.5;

    /// <summary>Whether a store app answers the review and update calls (the desktop has none).</summary>
    public bool StoreAvailable { get; init; }

    /// <summary>The update the store offers when it is available.</summary>
    public UpdateOffer Update { get; init; } = UpdateOffer.None;

    public static StandInSettings Default { get; } = new();

    /// <summary>
    /// Reads comma-separated "key=value" pairs over the defaults. On a fault returns false with
    /// the reason in <paramref name="error"/>.
    /// </summary>
    public static bool TryParse(string? text, out StandInSettings settings, out string? error)
    {
        settings = Default;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }

        StandInSettings result = Default;
        foreach (string raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                error = $"'{raw}' is not key=value; keys: {Keys}.";
                return false;
            }

            string key = raw[..eq].Trim();
            string value = raw[(eq + 1)..].Trim();
            StandInSettings? next = key switch
            {
                "fill" => Share(value, v => result with { Fill = v }),
                "fail-load" => Share(value, v => result with { FailLoad = v }),
                "fail-show" => Share(value, v => result with { FailShow = v }),
                "latency" => Seconds(value, v => result with { Latency = v }),
                "watch" => Seconds(value, v => result with { Watch = v }),
                "skip" => Seconds(value, v => result with { Skip = v }),
                "close" => Seconds(value, v => result with { Close = v }),
                "firebase-delay" => Seconds(value, v => result with { FirebaseDelay = v }),
                "earn" => value switch
                {
                    "before" => result with { Earn = RewardTiming.BeforeClose },
                    "after" => result with { Earn = RewardTiming.AfterClose },
                    _ => null,
                },
                "firebase" => value switch
                {
                    "ok" => result with { FirebaseAvailable = true },
                    "fail" => result with { FirebaseAvailable = false },
                    _ => null,
                },
                "store" => value switch
                {
                    "ok" => result with { StoreAvailable = true },
                    "none" => result with { StoreAvailable = false },
                    _ => null,
                },
                "update" => value switch
                {
                    "none" => result with { Update = UpdateOffer.None },
                    "flexible" => result with { Update = UpdateOffer.Flexible },
                    "immediate" => result with { Update = UpdateOffer.Immediate },
                    "both" => result with { Update = UpdateOffer.Both },
                    _ => null,
                },
                "paid" => long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long micros) ? result with { Paid = micros } : null,
                "seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? result with { Seed = seed } : null,
                "currency" => value.Length == 3 && value.All(char.IsAsciiLetterUpper) ? result with { Currency = value } : null,
                _ => null,
            };
            if (next is null)
            {
                error = $"'{raw}' is not a known setting or its value is out of range; keys: {Keys}.";
                return false;
            }

            result = next;
        }

        settings = result;
        return true;
    }

    private static StandInSettings? Share(string value, Func<double, StandInSettings> set) =>
        TryNumber(value, out double v) && v is >= 0 and <= 1 ? set(v) : null;

    private static StandInSettings? Seconds(string value, Func<double, StandInSettings> set) =>
        TryNumber(value, out double v) && v is >= 0 and <= 3600 ? set(v) : null;

    private static bool TryNumber(string value, out double v) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v);
}
