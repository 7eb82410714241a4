using System.Collections;
using Engine.Frame;
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Net;

/// <summary>
/// Where background routines are started: the registered host (the application manager sets itself
/// at start-up), else the frame loop's component, so a retry still runs before the game is up.
/// </summary>
public static class RoutineHost
{
    private static WeakReference<IRoutineHost>? s_Host;

    /// <summary>The registered host, or null for the frame loop's component.</summary>
    public static IRoutineHost? current
    {
        get => s_Host is not null && s_Host.TryGetTarget(out IRoutineHost? host) ? host : null;
        set => s_Host = value is null ? null : new WeakReference<IRoutineHost>(value);
    }

    /// <summary>Starts <paramref name="routine"/> on the host; null (logged) when no host runs.</summary>
    public static Routine? Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        IRoutineHost? host = current;
        if (host is Behaviour { IsDestroyRequested: true })
        {
            host = null;
        }

        if (host is not null)
        {
            return host.StartRoutine(routine);
        }

        FrameBehaviour? frame = FrameBehaviour.S;
        if (frame is null)
        {
            Log.w("no routine host: a background routine was not started");
            return null;
        }

        return frame.StartRoutine(routine);
    }
}
