/*
 * Keeps a world's routines in one list and advances those that are ready, at most once per frame.
 * Attach comes first: it stores the world whose clock the steps read, and registers the runner for
 * the routines phase and as a wake source. Start runs a body's first step at once; Step resumes it
 * in later frames. Ending a routine only marks it done, and the list shrinks only at the end of
 * Step.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Frame;

/// <summary>Steps every routine of a world once per frame, in the routines phase after the per-frame step.</summary>
public sealed class RoutineRunner : IWorldService, IFrameStep, IWakeSource
{
    private readonly List<Routine> m_routines = [];
    private World? m_world;

    internal RoutineRunner()
    {
    }

    private World World => m_world ?? throw new InvalidOperationException("The routine runner is not attached to a world.");

    /// <summary>
    /// Includes routines that have ended but that Step has not yet removed.
    /// </summary>
    public int Count => m_routines.Count;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.Routines, this);
        world.AddWakeSource(this);
    }

    /// <summary>The earliest wake of the routines that run: a one-frame wait, a time, a request to look at.</summary>
    public double NextWake(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        double due = WakeTime.Never;
        // Stops at the first Now, since no wake is earlier.
        for (int i = 0; i < m_routines.Count && due > WakeTime.Now; i++)
        {
            due = Math.Min(due, m_routines[i].NextWake(world.Clock));
        }

        return due;
    }

    void IFrameStep.Run(World world) => Step();

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The caller still gets a routine, already done and marked as stopped, never null.
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyRequested)
        {
            EngineLog.Warning($"Routine not started: '{owner.SceneObject.Path}' is inactive or destroyed.");
            routine.Stop();
            return routine;
        }

        m_routines.Add(routine);
        routine.Step(World.Clock);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in m_routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Step()
    {
        Clock clock = World.Clock;
        int frame = clock.FrameCount;

        // Routines started during this walk ran their first step already and are not stepped again.
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = m_routines[i];
            // A routine started earlier in frame 10 has LastStepFrame 10, so its one-frame wait
            // ends in frame 11.
            if (r.IsDone || r.LastStepFrame == frame)
            {
                continue;
            }

            // An inactive owner ends the routine for good; reactivating it resumes nothing.
            if (r.Owner.IsDestroyRequested || r.Owner.SceneObject.IsDestroyRequested || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            if (r.IsReady(clock))
            {
                r.Step(clock);
            }
        }

        // Removing only after the walk keeps the indexes valid while routines start or stop
        // others.
        m_routines.RemoveAll(static r => r.IsDone);
    }
}
