/*
 * Checks the order of work inside one frame, the services a new world comes with, and when the
 * host's loop stops. The helper components and frame steps write short words to one shared list,
 * and the tests compare that list with the expected sequence. Step runs exactly one frame, while
 * Run loops until its frame limit or until a behaviour asks the application to quit.
 */
using System.Collections;
using Engine.Drawing;
using Engine.Frame;
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.UI;
using Engine.Typography;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class FrameTests
{
    private sealed class Step(string name, List<string> log) : IFrameStep
    {
        public void Run(World world) => log.Add(name);
    }

    private sealed class Actor : Behaviour
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// The default of -1 matches no frame, because FrameCount is 0 during the first frame's
        /// update and only grows.
        /// </summary>
        public int QuitAtFrame { get; set; } = -1;

        protected override void Start() => StartRoutine(Body());

        protected override void FixedUpdate() => Log.Add("fixed");

        protected override void Update()
        {
            Log.Add("update");
            if (SceneObject.World.Clock.FrameCount == QuitAtFrame)
            {
                Application.Quit();
            }
        }

        protected override void LateUpdate() => Log.Add("late");

        protected override void OnApplicationQuit() => Log.Add("quit");

        private IEnumerator Body()
        {
            while (true)
            {
                // Yielding before logging means an entry stands for a resumed routine, not for its
                // start.
                yield return null;
                Log.Add("routine");
            }
        }
    }

    private sealed class Mark : Renderer
    {
        public List<string> Log { get; set; } = [];

        public override void Draw(DisplayList list) => Log.Add("draw");
    }

    [Fact]
    public void AFrameRunsItsPhasesInTheDocumentedOrder()
    {
        using var t = new TestHost();
        // Capitalised entries come from the steps added per phase, lower-case ones from the actor,
        // the renderer and the tween. The expected list therefore also shows that a phase does its
        // own work before the steps added to it.
        var log = new List<string>();
        var obj = new SceneObject("actor");
        obj.AddComponent(new Actor { Log = log });
        obj.AddComponent(new Mark { Log = log });
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            t.World.AddFrameStep(phase, new Step(phase.ToString(), log));
        }

        float tween = 0f;
        // The tween lasts a full second, so it is still running in the second frame and its setter
        // logs there.
        Engine.Tweening.Tweens.To(() => tween, v => { tween = v; log.Add("tween"); }, 1f, 1f);

        t.Host.Step();
        // The first frame also runs Start, which launches the routine, so its entries are dropped
        // and only a regular frame is compared.
        log.Clear();
        // A frame of 0.02 seconds is long enough for one fixed step, hence the single "fixed".
        t.Host.Step(0.02f);
        Assert.Equal(
            ["Input", "fixed", "update", "Update", "routine", "Routines", "tween", "Tweens", "late", "LateUpdate", "Layout", "draw", "Draw", "EndOfFrame"],
            log);
    }

    [Fact]
    public void EveryWorldHasItsSystemsFromTheStartAndOneDrawer()
    {
        using var t = new TestHost();
        World world = t.World;
        ISceneDrawer drawer = world.Drawer;
        Assert.True(world.TryGetService(out UiSystem? ui));
        Assert.Same(world.Ui, ui);
        Assert.True(world.TryGetService(out TemplateLibrary? _));
        Assert.True(world.TryGetService(out Fonts? _));

        // The first interface component finds the system there and changes nothing about drawing.
        var obj = new SceneObject("canvas") { Layer = Layers.UI };
        obj.AddComponent<Canvas>();
        t.Host.Step();
        Assert.Same(drawer, world.Drawer);
        Assert.Same(ui, UiSystem.For(world));
    }

    [Fact]
    public void TheHostsLoopRunsTheFramesAskedForOrUntilTheProgramQuits()
    {
        var log = new List<string>();
        using (var t = new TestHost())
        {
            new SceneObject("actor").AddComponent(new Actor { Log = log });
            t.Host.Run(maxFrames: 5);
            Assert.Equal(5, t.World.Clock.FrameCount);
            Assert.Equal(5, log.Count(e => e == "update"));
            // Checked while the host is still alive, so the quit step comes from Run reaching its
            // limit and not from disposal.
            Assert.Equal(["quit"], log.Where(e => e == "quit"));
        }

        log.Clear();
        using (var t = new TestHost())
        {
            new SceneObject("actor").AddComponent(new Actor { Log = log, QuitAtFrame = 2 });
            t.Host.Run();
            // Update asks to quit while FrameCount is 2, which is the third frame. The clock
            // ending at 3 shows that this frame was still counted and that no fourth one ran.
            Assert.Equal(3, t.World.Clock.FrameCount);
            Assert.Equal("quit", log[^1]);
        }
    }
}
