/*
 * Drives ResLoader's reference counts, progress and completion callback with HandRes, a resource
 * whose state the test sets directly. The static constructor registers the "Hand:" prefix with
 * ResFactory, and its creator keeps each resource it makes in s_made, where Res finds it again so
 * the test can finish its load. A name must therefore have been given to a loader before Res can
 * return it. The registration and s_made are static and shared by the tests, so each test uses
 * names of its own.
 */
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>A loader's bookkeeping, over resources whose loads the test finishes by hand.</summary>
public sealed class ResLoaderFlowTests
{
    /// <summary>A resource that loads only when the test says so.</summary>
    private sealed class HandRes : AbstractRes
    {
        public HandRes(string name)
            : base(name)
        {
        }

        public float Done { get; set; }

        public override float CalculateProgress() => Done;

        public override void LoadAsync()
        {
            if (CheckLoadAble())
            {
                // The load stays open here until the test calls Finish.
                resState = eResState.kLoading;
            }
        }

        public override bool LoadSync()
        {
            resState = eResState.kReady;
            return true;
        }

        public void Finish(bool ok)
        {
            if (ok)
            {
                resState = eResState.kReady;
            }
            else
            {
                // Failing through the base class lets the listeners hear false, which the callback
                // on c2 checks.
                OnResLoadFailed();
            }
        }
    }

    /// <summary>
    /// Keyed by the full name with its prefix; making a name again replaces the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, HandRes> s_made = [];

    static ResLoaderFlowTests() => ResFactory.RegisterResCreate("Hand:", name => s_made[name] = new HandRes(name));

    private static HandRes Res(string name) => s_made["Hand:" + name];

    [Fact]
    public void Progress_counts_finished_resources_and_the_progress_of_the_waiting_ones()
    {
        using ResWorld w = new ResWorld().Start();
        ResLoader loader = ResLoader.Allocate("p", null);
        foreach (string n in new[] { "p1", "p2", "p3", "p4" })
        {
            loader.Add2Load("Hand:" + n, null, true);
        }

        Assert.Equal(0f, loader.progress);
        loader.LoadSync();
        Assert.Equal(1f, loader.progress);

        // Three finished and one waiting (its dependency not ready) at half way.
        var waiting = new ResLoader();
        foreach (string n in new[] { "p1", "p2", "p3" })
        {
            waiting.Add2Load("Hand:" + n, null, true);
        }

        // The synchronous load left p4 ready, so it must go back to kWaiting before it is added,
        // or it would not join the waiting ones.
        Res("p4").resState = eResState.kWaiting;
        waiting.Add2Load("Hand:p4", null, true);
        Res("p4").resState = eResState.kLoading;
        Res("p4").Done = 0.5f;
        // Three finished plus half of the fourth: (3 + 0.5) / 4 = 0.875.
        Assert.Equal(0.875f, waiting.progress, 5);
        waiting.ReleaseAllRes();
        loader.Recycle2Cache();
    }

    [Fact]
    public void The_completion_runs_once_after_every_result_and_is_dropped_when_the_last_waiting_one_is_released()
    {
        using ResWorld w = new ResWorld().Start();
        ResLoader loader = ResLoader.Allocate("c", null);
        int calls = 0;

        // With nothing queued, the completion runs before LoadAsync returns.
        loader.LoadAsync(() => calls++);
        Assert.Equal(1, calls);

        loader.Add2Load("Hand:c1", null, true);
        loader.Add2Load("Hand:c2", (ok, _) => Assert.False(ok), true);
        loader.LoadAsync(() => calls++);
        Res("c1").Finish(true);
        Assert.Equal(1, calls);
        // A failure counts as a result too, so it ends the wait that c1 left open; the outcome
        // shows only in IsAllResLoadSuccess.
        Res("c2").Finish(false);
        Assert.Equal(2, calls);
        Assert.False(loader.IsAllResLoadSuccess());

        loader.Add2Load("Hand:c3", null, true);
        loader.LoadAsync(() => calls++);
        loader.ReleaseRes("Hand:c3");
        // The late finish finds no callback, so the count stays at 2.
        Res("c3").Finish(true);
        Assert.Equal(2, calls);
        Assert.Equal(0, Res("c3").refCount);
        loader.Recycle2Cache();
    }

    [Fact]
    public void The_holder_keeps_its_resources_and_the_first_shader_of_a_name()
    {
        using ResWorld w = new ResWorld().Start();
        using var log = new Nonogram.Testing.LogCapture();
        ResHolder holder = ResHolder.ResetInstance();
        Engine.Assets.Shader first = Engine.Assets.Shader.Register("HolderTestShader");

        holder.AddRes("Hand:h1");
        holder.loader.LoadSync();
        holder.AddShader(first);
        // Adding a second shader under a taken name only logs a warning, and the lookup keeps
        // returning the first.
        holder.AddShader(Engine.Assets.Shader.Register("HolderTestShader"));

        Assert.Equal(1, Res("h1").refCount);
        Assert.Same(first, holder.FindShader("HolderTestShader"));
        Assert.Equal(["Already all Shader:HolderTestShader"], log.Texts(Engine.Diagnostics.LogKind.Warning));
        Assert.Equal("ResHolder", holder.loader.loaderName);
        holder.loader.Recycle2Cache();
    }

    [Fact]
    public void A_loader_given_back_while_the_application_quits_releases_nothing()
    {
        using ResWorld w = new ResWorld().Start();
        ResLoader loader = ResLoader.Allocate("q", null);
        loader.Add2Load("Hand:q1", null, true);
        loader.LoadSync();

        // Quitting must come before the loader is given back: it is what keeps the count at 1 and
        // the resource ready.
        w.Host.Host.Quit();
        loader.Recycle2Cache();

        Assert.Equal(1, Res("q1").refCount);
        Assert.Equal(eResState.kReady, Res("q1").resState);
    }
}
