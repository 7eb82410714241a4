/*
 * Checks how singletons are created on first use, set up, replaced and torn down, both plain ones
 * and ones that live as components on scene objects. The nested probe types record what happens
 * inside OnSingletonInit, and the tests compare those records with what S, ResetInstance or the
 * scene hands back. The plain probes are steered through static fields that last as long as the
 * process, so a test puts them in a known state before it touches S. The component tests each
 * build a TestHost first, because their singletons live in its world.
 */
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Loop;

namespace VarnokFramework.Tests;

public sealed class SingletonTests
{
    private sealed class Counted : TSingleton<Counted>
    {
        public static int Inits;

        public Counted? SeenDuringInit { get; private set; }

        public override void OnSingletonInit()
        {
            Interlocked.Increment(ref Inits);

            // Slow set-up widens the window in which a second thread could slip in.
            Thread.Sleep(20);
            // Reads S again on the thread that is still running the set-up. Creation has to hand
            // back the instance being set up; starting another one here would recurse.
            SeenDuringInit = S;
        }
    }

    private sealed class Flaky : TSingleton<Flaky>
    {
        public static bool Fail;

        public bool Ready { get; private set; }

        public override void OnSingletonInit()
        {
            if (Fail)
            {
                throw new InvalidOperationException("set-up failed");
            }

            Ready = true;
        }
    }

    private sealed class Gated : TSingleton<Gated>
    {
        /// <summary>
        /// Static, because the test must reach both events while the instance is still being set
        /// up. They stay set once signalled, so only the first set-up waits.
        /// </summary>
        public static readonly ManualResetEventSlim Entered = new();
        public static readonly ManualResetEventSlim Gate = new();

        public bool Ready { get; private set; }

        public override void OnSingletonInit()
        {
            Entered.Set();
            Gate.Wait();
            Ready = true;
        }
    }

    /// <summary>
    /// The slash separates scene objects: a root named [Tools] and, below it, the child that
    /// carries the component.
    /// </summary>
    [TComponentSingletonName("[Tools]/TestUIMgr")]
    private sealed class ToolA : TComponentSingleton<ToolA>
    {
        public int Inits { get; private set; }

        public ToolA? SeenDuringInit { get; private set; }

        public override void OnSingletonInit()
        {
            Inits++;
            SeenDuringInit = S;
        }
    }

    [TComponentSingletonName("[Tools]/TestResMgr")]
    private sealed class ToolB : TComponentSingleton<ToolB>
    {
    }

    [TComponentSingletonName("[Tools]/TestDownloader")]
    private sealed class DownloaderA : TComponentSingleton<DownloaderA>
    {
    }

    /// <summary>
    /// The same path as DownloaderA, so that two singleton types meet on one scene object.
    /// </summary>
    [TComponentSingletonName("[Tools]/TestDownloader")]
    private sealed class DownloaderB : TComponentSingleton<DownloaderB>
    {
    }

    private sealed class Unnamed : TComponentSingleton<Unnamed>
    {
    }

    /// <summary>
    /// Read only after a host has ended or quit, so the null expected there shows that creation was
    /// refused.
    /// </summary>
    private sealed class NeverMade : TComponentSingleton<NeverMade>
    {
    }

    [Fact]
    public void TwoThreadsRacingForAPlainSingletonGetOneInstanceSetUpOnce()
    {
        Counted.Inits = 0;
        // Holds both threads until each has arrived, so that their first reads of S fall as close
        // together as possible.
        using var start = new Barrier(2);
        Counted? a = null;
        Counted? b = null;
        var t1 = new Thread(() => { start.SignalAndWait(); a = Counted.S; });
        var t2 = new Thread(() => { start.SignalAndWait(); b = Counted.S; });
        t1.Start();
        t2.Start();
        t1.Join();
        t2.Join();

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, Counted.Inits);

        // Its own set-up reached S and got itself back rather than a second instance.
        Assert.Same(a, a.SeenDuringInit);

        // A reset makes a new instance and runs its set-up again, which takes the counter from 1
        // to 2; S must then return that same new instance.
        Counted fresh = Counted.ResetInstance();
        Assert.NotSame(a, fresh);
        Assert.Same(fresh, Counted.S);
        Assert.Equal(2, Counted.Inits);
    }

    [Fact]
    public void ASetUpThatThrowsLeavesNoHalfMadeInstance()
    {
        // The failure has to come on the very first access. If the failed instance were kept, the
        // next read would return it with Ready still false.
        Flaky.Fail = true;
        Assert.Throws<InvalidOperationException>(() => Flaky.S);
        Flaky.Fail = false;
        Flaky first = Flaky.S;
        Assert.True(first.Ready);

        // A failed reset does not fall back to the earlier instance: the next read makes a third
        // one, set up and different from the first.
        Flaky.Fail = true;
        Assert.Throws<InvalidOperationException>(() => Flaky.ResetInstance());
        Flaky.Fail = false;
        Flaky after = Flaky.S;
        Assert.True(after.Ready);
        Assert.NotSame(first, after);
    }

    [Fact]
    public void AnAccessDuringAResetWaitsForTheNewInstanceToBeSetUp()
    {
        Gated? reset = null;
        Gated? seen = null;
        bool seenReady = false;
        var resetter = new Thread(() => reset = Gated.ResetInstance());
        var reader = new Thread(() =>
        {
            seen = Gated.S;
            // Recorded at the moment of the read. After the joins Ready is true in any case, so
            // checking it there would prove nothing.
            seenReady = seen.Ready;
        });
        resetter.Start();
        // The reader may start only once the reset is inside its set-up; started sooner, it could
        // create the instance itself and never meet a reset in progress.
        Gated.Entered.Wait();
        reader.Start();

        // Let the reader either return or block on the singleton's lock before the set-up ends.
        while ((reader.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) == 0)
        {
            Thread.Yield();
        }

        Gated.Gate.Set();
        resetter.Join();
        reader.Join();

        Assert.True(seenReady);
        Assert.Same(reset, seen);
    }

    [Fact]
    public void ComponentSingletonsLiveAtTheirPathsUnderSharedRoots()
    {
        using var t = new TestHost();
        ToolA a = ToolA.S!;
        ToolB b = ToolB.S!;
        DownloaderA d1 = DownloaderA.S!;
        DownloaderB d2 = DownloaderB.S!;

        SceneObject tools = Assert.Single(t.World.Roots, r => r.Name == "[Tools]");
        Assert.True(tools.SurvivesSceneLoad);
        // Four singletons give three children, since both downloader types name the same path and
        // share its object.
        Assert.Equal(["TestUIMgr", "TestResMgr", "TestDownloader"], tools.Children.Select(c => c.Name));
        Assert.Same(d1.SceneObject, d2.SceneObject);
        Assert.Equal("[Tools]/TestUIMgr", a.SceneObject.Path);
        Assert.Same(a, ToolA.S);
        Assert.Equal(1, a.Inits);
        Assert.Same(a, a.SeenDuringInit);
        Assert.NotNull(b);

        // Without a name attribute the object is named after the type, and it still survives scene
        // loads.
        Unnamed u = Unnamed.S!;
        Assert.Equal("Singleton of Unnamed", u.SceneObject.Name);
        Assert.True(u.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void APlacedComponentIsAdoptedAndStillSetUp()
    {
        using var t = new TestHost();
        // Added before the first read of S. S must return this component, set up once, and the
        // missing [Tools] root shows that nothing was built at the path in the attribute.
        var placed = new SceneObject("placed").AddComponent<ToolA>();
        Assert.Same(placed, ToolA.S);
        Assert.Equal(1, placed.Inits);
        Assert.DoesNotContain(t.World.Roots, r => r.Name == "[Tools]");
    }

    /// <summary>
    /// With true a frame passes between the destroy request and the next read; with false the read
    /// comes in the same frame, right after the request. Both must yield a new instance, and the
    /// old one must not be set up again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADestroyedSingletonIsMadeAgainOnceOnNextUse(bool frameEndedBetween)
    {
        using var t = new TestHost();
        ToolA first = ToolA.S!;
        first.SceneObject.Destroy();
        if (frameEndedBetween)
        {
            t.Host.Step();
        }

        ToolA second = ToolA.S!;
        Assert.NotSame(first, second);
        Assert.Same(second, ToolA.S);
        Assert.Equal(1, first.Inits);
        Assert.Equal(1, second.Inits);
    }

    [Fact]
    public void AfterTheHostHasEndedComponentSingletonsAreAbsent()
    {
        // Not a using declaration, because the reads of S below must come after the host is
        // disposed.
        var t = new TestHost();
        Assert.NotNull(ToolA.S);
        t.Dispose();

        Assert.Null(ToolA.S);
        Assert.Null(NeverMade.S);
    }

    [Fact]
    public void AfterQuitOnlyExistingComponentSingletonsAreReturned()
    {
        using var t = new TestHost();
        ToolA existing = ToolA.S!;
        Assert.False(ComponentSingleton.isApplicationQuit);
        // Unlike disposal, quitting leaves the existing instance reachable. Only creation is
        // refused, whether through S or through an explicit CreateComponentSingleton call.
        t.Host.Quit();

        Assert.True(ComponentSingleton.isApplicationQuit);
        Assert.Same(existing, ToolA.S);
        Assert.Null(NeverMade.S);
        Assert.Null(ComponentSingleton.CreateComponentSingleton<ToolB>());
    }

    [Fact]
    public void FindSceneObjectBuildsMissingSegmentsOnlyWhenAsked()
    {
        using var t = new TestHost();
        // A path without any name in it, empty or only slashes, gives null even when building is
        // allowed. The third call has a real path but may not build, so it gives null too.
        Assert.Null(SceneObjectHelper.FindSceneObject(null, "", true, true));
        Assert.Null(SceneObjectHelper.FindSceneObject(null, "///", true, true));
        Assert.Null(SceneObjectHelper.FindSceneObject(null, "[App]/Frame", false, false));

        SceneObject built = SceneObjectHelper.FindSceneObject(null, "[App]/Frame", true, true)!;
        Assert.Equal("[App]/Frame", built.Path);
        // The last argument takes effect at the root of the built path, here [App], which is why
        // the parent is checked.
        Assert.True(built.Parent!.SurvivesSceneLoad);
        Assert.Same(built, SceneObjectHelper.FindSceneObject(null, "[App]/Frame", false, false));

        // With a parent given, the path is resolved below it instead of from the world's roots.
        SceneObject under = SceneObjectHelper.FindSceneObject(built.Parent, "Loop", true, false)!;
        Assert.Same(built.Parent, under.Parent);
        Assert.False(SceneObjectHelper.FindSceneObject(null, "Loose", true, false)!.SurvivesSceneLoad);
    }
}
