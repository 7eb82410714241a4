/*
 * Pins down when routines advance, wait, nest and end. Record writes a numbered line to a shared
 * log each time it is resumed, and the tests compare that log after each Step, so the order of
 * entries shows which routine ran in which frame. Starting a routine runs it to its first yield,
 * and later progress comes from stepping the host. A routine's life is tied to the scene object of
 * the behaviour that started it, which the stopping tests cover.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Behaviour with nothing of its own, needed because routines are started through a component
    /// on a scene object.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// No world is passed in, so the tests create their TestHost before they call this.
    /// </summary>
    private static Host NewHost(string name = "r") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// Logs "tag:0" before the first yield and "tag:n" after resuming from the nth, so two yields
    /// give three entries. Being an iterator, it logs nothing until something first advances it.
    /// </summary>
    private static IEnumerator Record(List<string> log, string tag, params object?[] yields)
    {
        log.Add(tag + ":0");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"{tag}:{i + 1}");
        }
    }

    [Fact]
    public void TheFirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Routine r = NewHost().StartRoutine(Record(log, "a", null, null));
        Assert.Equal(["a:0"], log);
        t.Host.Step();
        Assert.Equal(["a:0", "a:1"], log);
        t.Host.Step();
        Assert.Equal(["a:0", "a:1", "a:2"], log);
        // The routine is done in the very step that logs its last entry, with no extra frame
        // needed.
        Assert.True(r.IsDone);
        Assert.False(r.WasStopped);
    }

    /// <summary>
    /// Frames last 0.25 s. A wait of 1 s takes 4 real frames; at scale 0.5 the scaled clock gains
    /// 0.125 s a frame and needs 8. At scale 0 it stands still, so the scaled wait stays at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2, 2)]
    [InlineData(1f, 1f, 4, 4)]
    [InlineData(0.5f, 1f, 4, 8)]
    [InlineData(0f, 1f, 4, -1)]
    public void ScaledWaitsFollowTheTimeScaleAndRealWaitsDoNot(float timeScale, float seconds, int realDoneFrame, int scaledDoneFrame)
    {
        using var t = new TestHost();
        t.World.Clock.TimeScale = timeScale;
        var log = new List<string>();
        Host host = NewHost();
        host.StartRoutine(Record(log, "scaled", new WaitForSeconds(seconds)));
        host.StartRoutine(Record(log, "real", new WaitForRealSeconds(seconds)));

        int realDone = -1;
        int scaledDone = -1;
        // Twelve frames go past the latest expected finish, frame 8, so a wait that ends late is
        // recorded and told apart from one that does not end.
        for (int frame = 1; frame <= 12; frame++)
        {
            t.Host.Step(0.25f);
            if (realDone < 0 && log.Contains("real:1"))
            {
                realDone = frame;
            }

            if (scaledDone < 0 && log.Contains("scaled:1"))
            {
                scaledDone = frame;
            }
        }

        Assert.Equal(realDoneFrame, realDone);
        Assert.Equal(scaledDoneFrame, scaledDone);
    }

    [Fact]
    public void ARoutineWaitsForAnotherAndRunsNestedIteratorsInPlace()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Host host = NewHost();
        Routine inner = host.StartRoutine(Record(log, "inner", null, null));
        // The nested iterator is built here but has not started, so "nested:0" appears when outer
        // reaches it. The cast makes null a single yielded value; a bare null would be taken as
        // the whole params array.
        host.StartRoutine(Record(log, "outer", inner, Record(log, "nested", (object?)null)));
        Assert.Equal(["inner:0", "outer:0"], log);

        t.Host.Step();
        Assert.Equal(["inner:0", "outer:0", "inner:1"], log);

        // Inner ends in this frame; outer, stepped after it, resumes at once and enters the nested iterator.
        t.Host.Step();
        Assert.Equal(["inner:0", "outer:0", "inner:1", "inner:2", "outer:1", "nested:0"], log);
        t.Host.Step();
        // When the nested iterator ends, outer carries on within the same frame and logs "outer:2"
        // without waiting for another.
        Assert.Equal(["inner:0", "outer:0", "inner:1", "inner:2", "outer:1", "nested:0", "nested:1", "outer:2"], log);
    }

    [Fact]
    public void StopOneStopAllAndTheOwnersFateEndRoutines()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Host a = NewHost("a");
        Routine a1 = a.StartRoutine(Record(log, "a1", null, null));
        Routine a2 = a.StartRoutine(Record(log, "a2", null, null));
        Host b = NewHost("b");
        Routine b1 = b.StartRoutine(Record(log, "b1", null, null));
        Host c = NewHost("c");
        Routine c1 = c.StartRoutine(Record(log, "c1", null, null));

        a.StopRoutine(a1);
        // Host b did not start a2, so this call must leave it running.
        b.StopRoutine(a2);
        Assert.True(a1.WasStopped);
        Assert.False(a2.IsDone);

        // Deactivating the scene object ends its routines, whereas disabling just the behaviour
        // does not, as the next test shows.
        b.SceneObject.SetActive(false);
        c.SceneObject.Destroy();
        t.Host.Step();
        Assert.True(b1.WasStopped);
        Assert.True(c1.IsDone);
        // One step has passed and a2 alone moved on; a1, b1 and c1 were ended before they could
        // log a second entry.
        Assert.Equal(["a1:0", "a2:0", "b1:0", "c1:0", "a2:1"], log);

        a.StopAllRoutines();
        t.Host.Step();
        Assert.True(a2.WasStopped);
        // Ended routines must also leave the world's list, or they would pile up there.
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Host host = NewHost();
        host.StartRoutine(Record(log, "r", (object?)null));
        host.Enabled = false;
        t.Host.Step();
        Assert.Equal(["r:0", "r:1"], log);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEnds()
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        Routine r = NewHost().StartRoutine(Throwing());
        t.Host.Step();
        Assert.True(r.IsDone);
        Assert.Contains(capture.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("routine broke", StringComparison.Ordinal));

        static IEnumerator Throwing()
        {
            // Yielding once first makes the exception arise inside Step and not inside
            // StartRoutine, so this also shows that Step does not pass it on.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }
}
