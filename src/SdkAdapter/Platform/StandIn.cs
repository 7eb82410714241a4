using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// What the desktop stand-ins share: their settings, their seeded draws, the advert SDK's callback
/// thread and the delayed work of the running world. Tests set <see cref="Settings"/> and wait for
/// callbacks with <see cref="Flush"/>.
/// </summary>
public static class StandIn
{
    private static readonly object s_lock = new();
    private static StandInSettings s_settings = StandInSettings.Default;
    private static Random s_random = new(StandInSettings.Default.Seed);
    private static SdkCallbackThread? s_callbacks;

    public static StandInSettings Settings
    {
        get
        {
            lock (s_lock)
            {
                return s_settings;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_lock)
            {
                s_settings = value;
                s_random = new Random(value.Seed);
            }
        }
    }

    /// <summary>The advert SDK's callback thread, started on first use.</summary>
    public static SdkCallbackThread Callbacks
    {
        get
        {
            lock (s_lock)
            {
                return s_callbacks ??= new SdkCallbackThread("AdSdkCallbacks");
            }
        }
    }

    /// <summary>Waits until every advert callback raised so far has run (a test hook).</summary>
    public static bool Flush() => Callbacks.WaitIdle(TimeSpan.FromSeconds(10));

    /// <summary>True with probability <paramref name="share"/>.</summary>
    internal static bool Chance(double share)
    {
        if (share <= 0)
        {
            return false;
        }

        if (share >= 1)
        {
            return true;
        }

        lock (s_lock)
        {
            return s_random.NextDouble() < share;
        }
    }

    /// <summary>How a finished load went: a network error at the fail-load rate, else no fill at the rest of the fill rate, else null (filled).</summary>
    internal static LoadAdError? DrawLoadFault(StandInSettings settings)
    {
        if (Chance(settings.FailLoad))
        {
            return new LoadAdError(LoadAdError.NetworkError, "Network error.");
        }

        return Chance(settings.Fill) ? null : new LoadAdError(LoadAdError.NoFill, "No fill.");
    }

    /// <summary>Runs <paramref name="work"/> on the main thread after some real time; false when no host runs.</summary>
    internal static bool After(double seconds, Action work)
    {
        World? world = World.CurrentOrNull;
        if (world is null)
        {
            return false;
        }

        StandInScheduler.For(world).After(seconds, work);
        return true;
    }
}
