/*
 * Checks how FrameBehaviour dispatches its update, fixed update, late update, pause and quit
 * listeners, and how AppLoopMgr runs its onUpdate callbacks. Each test creates a TestHost before
 * it reads the singleton from S, then drives frames and events through t.Host. Listeners record
 * their calls in locals, and a LogCapture opened before the dispatch collects what throwing ones
 * log.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Loop;

namespace VarnokFramework.Tests;

public sealed class FrameBehaviourTests
{
    [Fact]
    public void ListenersRunInOrderWithDuplicatesAndRemovalTakesTheLastOccurrence()
    {
        using var t = new TestHost();
        FrameBehaviour frame = FrameBehaviour.S!;
        Assert.Equal("[App]/Frame", frame.SceneObject.Path);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        frame.AddUpdateListener(a);
        frame.AddUpdateListener(b);
        frame.AddUpdateListener(a);
        t.Host.Step();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // The list a, b, a becomes a, b; taking out the first occurrence instead would leave b, a.
        frame.RemoveUpdateListener(a);
        // A new lambda equals no registered delegate, so this removal must change nothing and must
        // not throw.
        frame.RemoveUpdateListener(() => calls.Add("never added"));
        t.Host.Step();
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void ChangesDuringADispatchTakeEffectFromTheNextOne()
    {
        using var t = new TestHost();
        FrameBehaviour frame = FrameBehaviour.S!;
        var calls = new List<string>();
        Action added = () => calls.Add("added");
        // Declared before the lambda is assigned, because the lambda captures this variable to
        // remove itself.
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            // Both changes happen while the list is being dispatched. The first step must still
            // record just "self", and the second just "added", which shows the removal and the
            // addition each took hold.
            frame.RemoveUpdateListener(self!);
            frame.AddUpdateListener(added);
        };
        frame.AddUpdateListener(self);
        t.Host.Step();
        Assert.Equal(["self"], calls);
        t.Host.Step();
        Assert.Equal(["self", "added"], calls);
    }

    [Fact]
    public void AThrowingListenerEndsTheDispatchWithOneLineEachFrame()
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        FrameBehaviour frame = FrameBehaviour.S!;
        int before = 0;
        int after = 0;
        frame.AddUpdateListener(() => before++);
        frame.AddUpdateListener(() => throw new InvalidOperationException("bad listener"));
        frame.AddUpdateListener(() => after++);

        t.Host.StepFrames(2);
        Assert.Equal(2, before);
        Assert.Equal(0, after);
        // The throw skips the third listener but unregisters nothing, so two frames give two calls
        // before it and two identical lines.
        Assert.Equal(["frame update error:bad listener", "frame update error:bad listener"], capture.Errors);
    }

    /// <summary>
    /// A row holds the error prefix, a way to register a parameterless action, the host call that
    /// triggers the list, and how many dispatches that call causes. The pause row drops the flag to
    /// fit this shape.
    /// </summary>
    public static TheoryData<string, Action<FrameBehaviour, Action>, Action<HeadlessHost>, int> Lists => new()
    {
        // 0.05 s holds two fixed steps of 0.02 s.
        { "frame fix update error:", (f, a) => f.AddFixUpdateListener(a), h => h.Step(0.05f), 2 },
        { "frame late update error:", (f, a) => f.AddLateUpdateListener(a), h => h.Step(), 1 },
        { "frame pause error:", (f, a) => f.AddAppPauseListener(_ => a()), h => h.Pause(true), 1 },
        { "frame quit error:", (f, a) => f.AddAppQuitListener(a), h => h.Quit(), 1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void EachListNamesItselfInItsErrorLine(string prefix, Action<FrameBehaviour, Action> add, Action<HeadlessHost> trigger, int dispatches)
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        FrameBehaviour frame = FrameBehaviour.S!;
        int calls = 0;
        // The counter goes in ahead of the thrower; behind it, the count would stay 0.
        add(frame, () => calls++);
        add(frame, () => throw new InvalidOperationException("oops"));
        trigger(t.Host);
        Assert.Equal(dispatches, calls);
        Assert.Equal(Enumerable.Repeat(prefix + "oops", dispatches), capture.Errors);
    }

    [Fact]
    public void PauseListenersReceiveTheFlagAndQuitSetsTheQuitFlag()
    {
        using var t = new TestHost();
        FrameBehaviour frame = FrameBehaviour.S!;
        var flags = new List<bool>();
        bool quit = false;
        frame.AddAppPauseListener(flags.Add);
        // Reads the flag inside the listener, so the test requires it to be set before quit
        // listeners run, not merely afterwards.
        frame.AddAppQuitListener(() => quit = ComponentSingleton.isApplicationQuit);
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Host.Quit();
        Assert.Equal([true, false], flags);
        Assert.True(quit);
    }

    [Fact]
    public void AppLoopMgrRunsItsCallbacksAndLogsTheException()
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        AppLoopMgr loop = AppLoopMgr.S!;
        int calls = 0;
        Action count = () => calls++;
        loop.onUpdate += count;
        loop.onUpdate += () => throw new InvalidOperationException("loop failure");
        t.Host.Step();
        loop.onUpdate -= count;
        t.Host.Step();
        Assert.Equal(1, calls);
        // The throwing callback stays subscribed for both steps, hence two entries, while the
        // counter left after the first. These have kind Exception, so they are looked up in
        // Entries by kind.
        Assert.Equal(2, capture.Entries.Count(e => e.Kind == LogKind.Exception && e.Text.Contains("loop failure", StringComparison.Ordinal)));
    }
}
