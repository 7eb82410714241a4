using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// What the desktop stand-ins share: the settings and seeded draws of the running world (its
/// <see cref="StandInRun"/>), the advert SDK's callback thread and the delayed work of the running
/// world. Tests set the settings on their world's <see cref="StandInRun"/> and wait for callbacks
/// with <see cref="Flush"/>.
/// </summary>
public static class StandIn
{
    private static readonly object s_lock = new();

    // Draws made with no host running (a load that finishes at once) follow the defaults.
    private static readonly StandInRun s_noWorld = new();
    private static SdkCallbackThread? s_callbacks;

    /// <summary>The settings of the running world; the defaults when no host runs.</summary>
    public static StandInSettings Settings => Current.Settings;

    private static StandInRun Current => World.CurrentOrNull is { } world ? StandInRun.For(world) : s_noWorld;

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

    /// <summary>
    /// Starts the callback thread now (from a thread that can wait for it), so that the advert
    /// SDK's start on the main thread does not pay for starting it.
    /// </summary>
    public static void StartCallbacksAhead() => _ = Callbacks;

    /// <summary>Waits until every advert callback raised so far has run (a test hook).</summary>
    public static bool Flush() => Callbacks.WaitIdle(TimeSpan.FromSeconds(10));

    /// <summary>True with probability <paramref name="share"/>.</summary>
    internal static bool Chance(double share) => Current.Chance(share);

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
