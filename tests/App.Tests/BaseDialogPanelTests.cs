/*
 * Takes a probe dialog through its opening and closing scale animations on a bare canvas, counting
 * how often the open and start-close callbacks run. Time moves only by hand: 0.1 s lands inside
 * the opening, which starts at half scale, 0.4 s more passes its end at full scale, and a last 0.4
 * s brings the close to rest at 0.3.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;

namespace App.Tests;

public sealed class BaseDialogPanelTests
{
    [Fact]
    public void A_close_asked_for_during_the_pop_is_ignored_and_one_after_it_runs_the_close_callback_once()
    {
        using var run = new GameRun();
        var root = new SceneObject("Probe", run.World) { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        var card = new SceneObject("Card", run.World) { Layer = Layers.UI };
        RectTransform cardRect = RectTransform.Of(card);
        cardRect.SetParent(RectTransform.Of(root), false);
        ProbeDialog dialog = root.AddComponent<ProbeDialog>();
        dialog.animRoot = cardRect;
        int opened = 0, closing = 0;
        dialog.AddAnimOpenAction(() => opened++);
        dialog.AddAnimStartCloseAction(() => closing++);
        run.Host.Step();

        dialog.OnPanelOpen(true, []);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), cardRect.LocalScale);
        run.Host.Advance(0.1);
        dialog.CloseSelfPanel();
        Assert.Equal((0, 0, true), (opened, closing, dialog.IsAnimating));

        run.Host.Advance(0.4);
        Assert.Equal((1, 0, false), (opened, closing, dialog.IsAnimating));
        Assert.Equal(1f, cardRect.LocalScale.X, 3);

        // No time passes between the two calls, so the second arrives while the close begun by the
        // first is under way and the count stays at 1.
        dialog.CloseSelfPanel();
        dialog.CloseSelfPanel();
        Assert.Equal(1, closing);
        run.Host.Advance(0.4);
        Assert.Equal(0.3f, cardRect.LocalScale.X, 3);
        Assert.False(dialog.IsAnimating);
    }
}
