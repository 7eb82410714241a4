/*
 * Checks which callbacks a behaviour gets, and in what order, as its object is activated, moved,
 * paused, destroyed or ended with its host. A Probe writes each callback with its tag into a list,
 * which several probes can share to show their relative order, and its hooks let a test act from
 * inside Awake or Update. Changes of activity and parent take effect at once, whereas Start, the
 * updates and the final destruction need a host step. The tests therefore read the list between
 * steps to tell the two apart.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>Records every step it gets, prefixed with its name.</summary>
    private class Probe : Behaviour
    {
        /// <summary>
        /// Awake runs inside AddComponent when the object is active, so a test that wants it in its
        /// own list must set this beforehand: either by adding a ready-made probe or by adding it
        /// while the object is inactive.
        /// </summary>
        public List<string> Log { get; set; } = [];

        public string Tag { get; set; } = "p";

        public Action<Probe>? OnAwake { get; set; }

        public Action<Probe>? OnUpdate { get; set; }

        protected override void Awake()
        {
            Log.Add(Tag + ":awake");
            // The hook runs after the entry is written, so the entry is there even if the hook
            // throws or switches the object off.
            OnAwake?.Invoke(this);
        }

        protected override void OnEnable() => Log.Add(Tag + ":enable");

        protected override void Start() => Log.Add(Tag + ":start");

        protected override void Update()
        {
            Log.Add(Tag + ":update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Log.Add(Tag + ":late");

        protected override void OnDisable() => Log.Add(Tag + ":disable");

        protected override void OnDestroy() => Log.Add(Tag + ":destroy");

        protected override void OnApplicationPause(bool paused) => Log.Add(Tag + (paused ? ":pause" : ":resume"));

        protected override void OnApplicationQuit() => Log.Add(Tag + ":quit");
    }

    private sealed class FixedProbe : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void StepsRunInTheDocumentedOrderOverAnObjectsLife()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var obj = new SceneObject("o");
        obj.AddComponent(new Probe { Log = log });

        t.Host.Step();
        t.Host.Step();
        obj.SetActive(false);
        // Switching off and on between frames disables and enables the behaviour, but repeats
        // neither Awake nor Start.
        obj.SetActive(true);
        t.Host.Pause(true);
        // Pausing a paused host changes nothing, so the list holds a single "p:pause".
        t.Host.Pause(true);
        t.Host.Pause(false);
        // Destroyed between frames, the object still gets a complete update and late step in the
        // next one before it is disabled and destroyed. The second step below shows that nothing
        // follows.
        obj.Destroy();
        t.Host.Step();
        t.Host.Step();

        Assert.Equal(
            [
                "p:awake", "p:enable",
                "p:start", "p:update", "p:late",
                "p:update", "p:late",
                "p:disable", "p:enable",
                "p:pause", "p:resume",
                "p:update", "p:late", "p:disable", "p:destroy",
            ],
            log);
    }

    [Fact]
    public void AwakeAndEnableComeAtAddingAndStartBeforeTheFirstUpdate()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        // On an inactive object, adding a behaviour runs no callback at all; Awake waits for the
        // activation.
        obj.AddComponent(new Probe { Log = log });
        Assert.Empty(log);

        obj.SetActive(true);
        Assert.Equal(["p:awake", "p:enable"], log);

        t.Host.Step();
        t.Host.Step();
        Assert.Equal(["p:awake", "p:enable", "p:start", "p:update", "p:late", "p:update", "p:late"], log);
    }

    [Fact]
    public void ADisabledBehaviourAwakesButGetsNoOtherStep()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Log = log;
        // Awake depends on the object being active and not on this flag, while OnEnable, Start and
        // the updates need both.
        probe.Enabled = false;
        obj.SetActive(true);
        t.Host.Step();
        Assert.Equal(["p:awake"], log);

        probe.Enabled = true;
        t.Host.Step();
        Assert.Equal(["p:awake", "p:enable", "p:start", "p:update", "p:late"], log);
    }

    [Fact]
    public void ObjectsUnderAnInactiveParentGetNoCallbacksUntilItActivates()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddComponent<Probe>().Log = log;
        t.Host.Step();
        Assert.Empty(log);
        // ActiveSelf is the object's own switch, and ActiveInHierarchy also takes its parents into
        // account. Only the latter decides about callbacks.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        t.Host.Step();
        Assert.Equal(["p:awake", "p:enable", "p:start", "p:update", "p:late"], log);

        // Moving under an inactive parent disables; moving out enables again.
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        child.SetParent(inactive);
        // Both moves act at once, without a step. The child has already been through Awake and
        // Start, so it gets only disable and enable.
        child.SetParent(null);
        Assert.Equal(["p:awake", "p:enable", "p:start", "p:update", "p:late", "p:disable", "p:enable"], log);
    }

    [Fact]
    public void ParentsAreVisitedBeforeChildrenWhenActivityChanges()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        // The parent is switched off before the probes are added, so that both wake in the same
        // activation and their order can be compared.
        parent.SetActive(false);
        parent.AddComponent(new Probe { Tag = "parent", Log = log });
        child.AddComponent(new Probe { Tag = "child", Log = log });

        parent.SetActive(true);
        parent.SetActive(false);
        // Disabling visits the parent first too, unlike destruction, which goes through the
        // children first.
        Assert.Equal(["parent:awake", "parent:enable", "child:awake", "child:enable", "parent:disable", "child:disable"], log);
    }

    [Fact]
    public void AwakeThatDeactivatesItsObjectLeavesTheBehaviourDisabled()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Log = log;
        // The object is switched off in the middle of its own activation, so OnEnable must not
        // follow Awake, and with it Start and the updates stay away.
        probe.OnAwake = p => p.SceneObject.SetActive(false);
        obj.SetActive(true);
        t.Host.Step();
        Assert.Equal(["p:awake"], log);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var victim = new SceneObject("victim");
        var victimChild = new SceneObject("victim-child");
        victimChild.SetParent(victim);
        victim.AddComponent(new Probe { Tag = "victim", Log = log });
        victimChild.AddComponent(new Probe { Tag = "child", Log = log });

        // Another behaviour destroys the victim during the second frame's update; the victim still
        // gets its late step in that frame, then goes at the frame's end, children first.
        var killer = new Probe { Tag = "killer" };
        killer.OnUpdate = _ =>
        {
            // FrameCount is 0 in the first frame, so a count of 1 means the second one, the frame
            // whose entries are compared.
            if (t.World.Clock.FrameCount == 1)
            {
                victim.Destroy();
            }
        };
        new SceneObject("killer").AddComponent(killer);
        t.Host.Step();
        log.Clear();

        t.Host.Step();
        Assert.True(victim.IsDestroyed);
        Assert.True(victimChild.IsDestroyed);
        Assert.Null(t.World.FindActive("victim"));
        Assert.DoesNotContain(victim, t.World.Roots);
        Assert.Equal(["victim:update", "child:update", "victim:late", "child:late", "child:disable", "child:destroy", "victim:disable", "victim:destroy"], log);

        log.Clear();
        t.Host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void AComponentDestroyedAloneLeavesItsObjectAndSiblings()
    {
        using var t = new TestHost();
        var obj = new SceneObject("o");
        var doomed = obj.AddComponent<Probe>();
        var kept = obj.AddComponent<FixedProbe>();
        // GetComponent stops finding the component as soon as it is marked, while its removal from
        // the object's components is checked after the next frame.
        doomed.Destroy();
        Assert.Null(obj.GetComponent<Probe>());
        t.Host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Same(kept, obj.GetComponent<FixedProbe>());
        Assert.DoesNotContain(doomed, obj.Components);
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsInTheNextFrame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Probe>();
        host.Tag = "host";
        bool added = false;
        host.OnUpdate = p =>
        {
            // Without the flag the host would add another behaviour in each update, and the second
            // frame's list would contain two.
            if (!added)
            {
                added = true;
                p.SceneObject.AddComponent(new Probe { Tag = "late", Log = log });
            }
        };
        t.Host.Step();
        // A behaviour added during Update gets LateUpdate in the same frame, before its own Start.
        // LateUpdate code therefore cannot rely on what Start prepares.
        Assert.Equal(["late:awake", "late:enable", "late:late"], log);
        t.Host.Step();
        Assert.Equal(["late:awake", "late:enable", "late:late", "late:start", "late:update", "late:late"], log);
    }

    [Fact]
    public void AThrowingStepIsLoggedAndTheOthersStillRun()
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        // The failing behaviour is added ahead of the good one, so that the good one's update
        // shows the frame went on past the exception.
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        t.Host.Step();
        Assert.Contains("p:update", good.Log);
        Assert.Contains(capture.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void QuitIsDeliveredOnceToLiveBehaviours()
    {
        using var t = new TestHost();
        var live = new SceneObject("live").AddComponent<Probe>();
        var asleep = new SceneObject("asleep").AddComponent<Probe>();
        asleep.Enabled = false;
        t.Host.Quit();
        t.Host.Quit();
        // Two calls to Quit leave one entry, so the second call delivers nothing.
        Assert.Single(live.Log, "p:quit");
        Assert.DoesNotContain("p:quit", asleep.Log);
        Assert.True(t.World.IsQuitting);
    }

    [Fact]
    public void EndingTheHostDestroysWhatIsLeftAfterTheQuitStep()
    {
        var log = new List<string>();
        using (var t = new TestHost())
        {
            new SceneObject("o").AddComponent(new Probe { Log = log });
            t.Host.Step();
            // Clearing just before the host is disposed leaves only what the disposal itself
            // causes: the quit step first, while the behaviour is still enabled, then disable and
            // destroy.
            log.Clear();
        }

        Assert.Equal(["p:quit", "p:disable", "p:destroy"], log);
    }

    /// <summary>
    /// A fixed step covers 0.02 seconds of scaled time, and what is left over carries into the next
    /// frame. Two frames of 1/60 second make 0.033 and give one step; two of 0.05 make 0.1 and give
    /// five, or ten at double speed. A time scale of 0 gives none. Two frames of a full second
    /// would make 100 steps, but only 16 run, so a long frame is limited in how much it catches up.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1, 1)]
    [InlineData(0.02f, 1, 2)]
    [InlineData(0.05f, 1, 5)]
    [InlineData(0.05f, 2, 10)]
    [InlineData(0.1f, 0, 0)]
    [InlineData(1f, 1, 16)]
    public void FixedStepsFollowScaledTime(float frameSeconds, float timeScale, int expectedSteps)
    {
        using var t = new TestHost();
        t.World.Clock.TimeScale = timeScale;
        var probe = new SceneObject("f").AddComponent<FixedProbe>();
        t.Host.Step(frameSeconds);
        t.Host.Step(frameSeconds);
        Assert.Equal(expectedSteps, probe.Steps);
    }
}
