/*
 * Measures how many frames a scene costs by reading the host's counters of run and presented
 * frames and the world's FrameDrawn flag. The tests begin with Settled, which builds a small
 * canvas and lets it come to rest, then make one change and let time pass. RunFor leaves it to the
 * host whether a frame is due, whereas Step runs one in any case, so the choice between them
 * decides what a test can prove. Routines are driven through Waiter, whose Start launches whatever
 * Body it was given.
 */
using System.Collections;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests;

/// <summary>
/// When a world wants its next frame and whether a frame draws: an idle scene runs no frames in
/// the host's loop, each kind of pending work wakes it at its time, and only a change draws.
/// </summary>
public sealed class IdleFrameTests
{
    /// <summary>
    /// Each name must match a case of the switch in the test that uses it, which throws on an
    /// unknown one. The spelling counts in another way too: a name that begins with "wait" is
    /// allowed one early frame.
    /// </summary>
    public static TheoryData<string, double> Wakes => new()
    {
        // What is pending, and how many seconds after it the first frame runs (0: in the same turn).
        { "input", 0 },
        { "posted action", 0 },
        { "changed widget", 0 },
        { "one-frame wait", 0 },
        { "tween", 0 },
        { "wait in real seconds", 2 },
        { "wait in scaled seconds at half speed", 4 },
        { "requested time", 3 },
    };

    [Fact]
    public void An_unchanged_scene_runs_no_frame_and_a_frame_that_changes_nothing_keeps_the_last_list_unpresented()
    {
        using var test = new TestHost();
        Image image = Settled(test);
        long presented = test.Host.PresentedFrames;
        long runs = test.Host.RunFrames;

        // Thirty seconds pass without a single frame, because nothing is pending in a settled
        // scene.
        test.Host.RunFor(30);
        Assert.Equal((runs, presented), (test.Host.RunFrames, test.Host.PresentedFrames));

        // Setting a value a widget already has changes nothing.
        image.Color = image.Color;
        // The pointer move supplies the one frame counted below; without a frame that runs, the
        // test could not show that it skips drawing.
        test.Host.MovePointer(1, 1);
        test.Host.RunFor(0.1);
        Assert.Equal(runs + 1, test.Host.RunFrames);
        Assert.Equal(presented, test.Host.PresentedFrames);
        Assert.False(test.World.FrameDrawn);
        // A frame that skips drawing leaves the earlier display list in place instead of emptying
        // it.
        Assert.NotEqual(0, test.World.Display.Commands.Length);
    }

    /// <summary>
    /// The flag tells whether the frame is presented, as the frame draws in each of these cases.
    /// The test picks its actions by comparing the text: a name other than the plain colour change
    /// and the material change sets the colour back, and the ending "limited run" selects Run(1)
    /// instead of RunFor.
    /// </summary>
    public static TheoryData<string, bool> Presents => new()
    {
        { "a colour changed", true },
        { "a colour changed and set back in the frame", false },
        { "a colour changed and set back, the last frame of a limited run", true },
        { "a material's value changed", true },
    };

    [Theory]
    [MemberData(nameof(Presents))]
    public void A_frame_that_draws_the_list_last_presented_is_not_presented_again(string change, bool presents)
    {
        using var test = new TestHost();
        Image image = Settled(test);
        var wipe = new Material(Material.CircleWipe);
        var wiped = new SceneObject("Wiped");
        wiped.SetParent(image.SceneObject.Parent!);
        if (change == "a material's value changed")
        {
            // Only the material case shows the material, so in the other cases the object stays
            // without an image and adds nothing to the list.
            wiped.AddComponent<RawImage>().Material = wipe;
        }

        // The new object has to be drawn and presented before the counter is read, or its own
        // frame would be counted as the change's.
        test.Host.RunFor(1);
        long presented = test.Host.PresentedFrames;
        Color was = image.Color;

        if (change == "a material's value changed")
        {
            // The list holds the same material; only its value is new.
            wipe.SetFloat(Material.RadiusName, 0.5f);
        }
        else
        {
            image.Color = new Color(200, 30, 30);
            if (change != "a colour changed")
            {
                // Both assignments mark the widget, so the frame draws, but the finished list
                // equals the one already presented.
                image.Color = was;
            }
        }

        if (change.EndsWith("limited run", StringComparison.Ordinal))
        {
            // The last frame of a limited run is presented even when its list is unchanged, which
            // is why this case expects one more present.
            test.Host.Run(1);
        }
        else
        {
            test.Host.RunFor(0.1);
        }

        // The frame drew (something was marked); whether it showed anything new decides the present.
        Assert.True(test.World.FrameDrawn);
        Assert.Equal(presents ? presented + 1 : presented, test.Host.PresentedFrames);
    }

    [Theory]
    [MemberData(nameof(Wakes))]
    public void Each_kind_of_pending_work_wakes_the_idle_world_at_its_time(string wake, double after)
    {
        using var test = new TestHost();
        Image image = Settled(test);
        World world = test.World;
        double start = test.Host.Now;
        bool done = false;
        switch (wake)
        {
            case "input":
                test.Host.MovePointer(10, 10);
                break;
            case "posted action":
                // Posting from another thread shows that the queue itself wakes the world, and
                // Join ensures that the action is queued before the host runs.
                var poster = new Thread(() => MainThreadQueue.For(world).Post(() => done = true));
                poster.Start();
                poster.Join();
                break;
            case "changed widget":
                image.Color = Color.Black;
                break;
            case "one-frame wait":
                image.SceneObject.AddComponent<Waiter>().Body = OneFrame(() => done = true);
                break;
            case "tween":
                image.FadeTo(0f, 1f);
                break;
            case "wait in real seconds":
                image.SceneObject.AddComponent<Waiter>().Body = Wait(new WaitForRealSeconds(2f), () => done = true);
                break;
            case "wait in scaled seconds at half speed":
                // At half speed two scaled seconds take four real ones, which is the time given
                // for this case.
                world.Clock.TimeScale = 0.5f;
                image.SceneObject.AddComponent<Waiter>().Body = Wait(new WaitForSeconds(2f), () => done = true);
                break;
            case "requested time":
                world.WakeAt(test.Host.Now + 3);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(wake));
        }

        long runs = test.Host.RunFrames;
        if (after > 0)
        {
            // The run stops 0.05 seconds early to show that nothing resumes too soon. For a wait
            // of 2 seconds that is 1.95 seconds here and 0.1 more below, so the clock passes the
            // due time by about 0.05.
            test.Host.RunFor(after - 0.05);
            Assert.False(done);
            // A wait needs one frame at once, to run Start and begin the routine, so a single
            // early frame is accepted. The requested time needs none and must show none.
            Assert.True(wake.StartsWith("wait", StringComparison.Ordinal) ? test.Host.RunFrames <= runs + 1 : test.Host.RunFrames == runs, $"{test.Host.RunFrames - runs} frames before the time");
        }

        test.Host.RunFor(after > 0 ? 0.1 : 0.02);
        Assert.True(test.Host.RunFrames > runs, wake + " ran no frame");
        // The remaining kinds have no callback that sets the flag, so for them the frame count is
        // the evidence.
        if (wake is "posted action" or "one-frame wait" or "wait in real seconds" or "wait in scaled seconds at half speed")
        {
            Assert.True(done, wake + " did not resume");
        }

        Assert.InRange(test.Host.Now - start, after, after + 0.2);
    }

    [Fact]
    public void A_tween_started_after_a_long_idle_stretch_runs_from_its_start()
    {
        using var test = new TestHost();
        Image image = Settled(test);
        test.Host.RunFor(100);

        // Started in the first frame after the idle stretch, as a tap's handler would.
        image.SceneObject.AddComponent<Waiter>().Body = OneFrame(() => image.FadeTo(0f, 1f).SetEase(Ease.Linear));
        test.Host.RunFor(0.5);
        // Half a second into a linear one-second fade, the alpha should be near the middle. Had
        // the 100 idle seconds counted as the tween's first time step, the fade would already be
        // over and the alpha 0.
        Assert.InRange(image.Color.A / 255f, 0.3f, 0.7f);
        test.Host.RunFor(1);
        Assert.Equal(0, image.Color.A);
    }

    public static TheoryData<string, bool> SceneChanges => new()
    {
        // A change of the scene, and whether the next frame draws.
        { "a manager's object made", false },
        { "a manager's behaviour added", false },
        { "a manager's object placed under another", false },
        { "a manager's object switched off", false },
        { "a manager's object destroyed", false },
        { "a widget's object made and given a rectangle", true },
        { "a holder without a rectangle, with a widget under it, switched off", true },
        { "a holder without a rectangle, with a widget under it, moved", true },
    };

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void Only_a_change_that_can_show_draws_the_next_frame(string change, bool draws)
    {
        using var test = new TestHost();
        Image image = Settled(test);
        // The manager object has neither a rectangle nor an image, so nothing done to it can alter
        // the picture.
        var manager = new SceneObject("[Tools]");
        manager.AddComponent<Waiter>();
        // The holder has no rectangle of its own, but the widget under it does show, so a change
        // to the holder has to be judged by what lies beneath it.
        var holder = new SceneObject("Holder");
        holder.SetParent(image.SceneObject.Parent!);
        var widget = new SceneObject("Widget");
        widget.SetParent(holder);
        widget.AddComponent<Image>();
        test.Host.RunFor(1);
        // Step runs a frame although nothing is pending, which proves that the scene is at rest
        // before the change. Otherwise a draw left over from the setup could pass for the change's
        // own.
        test.Host.Step();
        Assert.False(test.World.FrameDrawn);

        switch (change)
        {
            case "a manager's object made":
                _ = new SceneObject("[App]");
                break;
            case "a manager's behaviour added":
                manager.AddComponent<Waiter>();
                break;
            case "a manager's object placed under another":
                new SceneObject("Child").SetParent(manager);
                break;
            case "a manager's object switched off":
                manager.SetActive(false);
                break;
            case "a manager's object destroyed":
                manager.Destroy();
                break;
            case "a widget's object made and given a rectangle":
                // A rectangle alone is enough to make the next frame draw, even though this object
                // gets no image and no parent.
                new SceneObject("Another").AddComponent<RectTransform>();
                break;
            case "a holder without a rectangle, with a widget under it, switched off":
                holder.SetActive(false);
                break;
            // The move of the holder arrives here, taking the widget out of the canvas. Other
            // names would land here as well, so a new row needs a case of its own.
            default:
                holder.SetParent(null);
                break;
        }

        test.Host.Step();
        Assert.Equal(draws, test.World.FrameDrawn);
    }

    /// <summary>
    /// Builds a canvas with one image of 100 by 100 and runs a second, so that the first draw and
    /// its follow-up work are over. The assertion guards the callers: in a scene that never drew,
    /// "nothing was drawn" would hold for the wrong reason.
    /// </summary>
    private static Image Settled(TestHost test)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var cell = new SceneObject("Cell");
        cell.SetParent(canvas);
        Image image = cell.AddComponent<Image>();
        RectTransform.Of(cell).SizeDelta = new System.Numerics.Vector2(100, 100);
        test.Host.RunFor(1);
        Assert.True(test.World.DrawnFrames > 0);
        return image;
    }

    /// <summary>
    /// The callback runs when the routine is resumed after the null yield, not when the routine
    /// starts.
    /// </summary>
    private static IEnumerator OneFrame(Action then)
    {
        yield return null;
        then();
    }

    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    // Not private: the build step must name the type to record that it overrides Start only
    // (a type it cannot name counts as overriding every step, and so as wanting every frame).
    internal sealed class Waiter : Behaviour
    {
        /// <summary>
        /// May be set after the component is added, because Start reads it only in the next frame.
        /// Left null, the component starts no routine and causes no further frames.
        /// </summary>
        public IEnumerator? Body { get; set; }

        protected override void Start()
        {
            if (Body is not null)
            {
                StartRoutine(Body);
            }
        }
    }
}
