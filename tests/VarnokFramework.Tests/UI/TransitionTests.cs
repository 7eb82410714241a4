/*
 * Drives TransitionHelper's builder through a full run: cover the window, close the previous
 * panel, open the next one, uncover. The tests watch two signals in the manager: the previous
 * panel's info vanishing means the cover is complete, and the transition panel vanishing means the
 * run is over. StepUntil polls for these, because template loading takes a varying number of
 * frames. Other cases leave out the next panel, name one that cannot open, or pass no builder at
 * all.
 */
using System.Numerics;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>Transitions with and without a next panel, with either effect, and without a builder.</summary>
public sealed class TransitionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transition_covers_closes_the_previous_opens_the_next_and_uncovers(bool wipe)
    {
        using var w = new PanelWorld();
        ProbePanel previous = w.OpenProbe(TestUI.Single);
        // Counted while exactly one panel is open. The run also ends with one open panel, so an
        // equal count at the end shows that no loader was left behind.
        int loaders = ResLoader.activeResLoaderCount;
        var action = wipe ? new FadeInOutAction() : null;
        TransitionHelper.CreateBuilder()
            .SetPrePanel(previous)
            .SetNeedClosePrePanel(true)
            .SetNextPanelUIID(TestUI.Multi)
            .SetOpenParam("next")
            .SetTransitionAction(action)
            .Open();

        // Covered: the previous panel goes, and the effect spans the whole window.
        Assert.True(StepUntil(w, () => w.Mgr.FindPanelInfoByPanelID(previous.panelID) is null));
        AbstractPanel transition = w.Mgr.FindPanel(EngineUI.TransitionPanel)!;
        // With a null action the cover is the transition panel's own "Fade" child; with
        // FadeInOutAction it is the image that carries the shader effect.
        Graphic cover = wipe ? transition.GetComponentInChildren<SwitchAnimShaderEffect>()!.GetComponent<RawImage>()! : transition.SceneObject.Find("Fade")!.GetComponent<RawImage>()!;
        Assert.Equal(new Vector2(1080, 1920), cover.RectTransform.Size);
        if (wipe)
        {
            Assert.Equal(SwitchAnimShaderEffect.CLOSED_RADIUM, ((RawImage)cover).Material!.GetFloat(SwitchAnimShaderEffect.RADIUM), 2);
        }
        else
        {
            // Alpha 255 is fully opaque, so the swap of panels cannot be seen through the fade.
            Assert.Equal(255, cover.Color.A);
        }

        Assert.True(StepUntil(w, () => w.Mgr.FindPanel(EngineUI.TransitionPanel) is null));
        var next = Assert.IsType<ProbePanel>(Assert.Single(w.Open).panel);
        Assert.Equal(TestUI.Multi, (TestUI)next.uiID);
        Assert.Equal("next", next.LastArgs[0]);
        // The probe starts at -1, so 1 proves that the new panel was told about the end of the
        // transition.
        Assert.Equal(1, next.TransitionFinished);

        // The transition's loaders went back: one panel is open, as before.
        Assert.Equal(loaders, ResLoader.activeResLoaderCount);
    }

    [Fact]
    public void Without_a_next_kind_it_only_covers_closes_and_uncovers()
    {
        using var w = new PanelWorld();
        ProbePanel previous = w.OpenProbe(TestUI.Single);
        ProbePanel stays = w.OpenProbe(TestUI.Multi);
        TransitionHelper.CreateBuilder().SetPrePanel(previous).SetNeedClosePrePanel(true).Open();
        // The advance has to outlast covering, closing and uncovering together, since the asserts
        // below do not poll.
        w.Headless.Advance(2.0);

        Assert.Null(w.Mgr.FindPanel(EngineUI.TransitionPanel));
        Assert.Same(stays, Assert.Single(w.Open).panel);
    }

    [Theory]
    [InlineData(TestUI.Unknown, false)]
    [InlineData(TestUI.Missing, false)]
    [InlineData(TestUI.Unknown, true)]
    [InlineData(TestUI.Missing, true)]
    public void A_next_panel_that_cannot_open_is_logged_and_the_cover_comes_off(TestUI next, bool wipe)
    {
        using var w = new PanelWorld();
        ProbePanel previous = w.OpenProbe(TestUI.Single);
        // Capturing starts after the first panel has opened, so the log covers the transition
        // alone.
        using var log = new LogCapture();
        TransitionHelper.CreateBuilder()
            .SetPrePanel(previous)
            .SetNeedClosePrePanel(true)
            .SetNextPanelUIID(next)
            .SetTransitionAction(wipe ? new FadeInOutAction() : null)
            .Open();

        Assert.True(StepUntil(w, () => w.Mgr.FindPanel(EngineUI.TransitionPanel) is null));
        // The previous panel is closed before the next one is tried, so a failed opening leaves no
        // panel at all.
        Assert.Empty(w.Open);
        Assert.Contains($"Transition: the panel UIID:{(int)next} cannot open; uncovering without it.", log.Errors);
    }

    [Fact]
    public void The_transition_panel_opened_without_a_builder_closes_at_once()
    {
        using var w = new PanelWorld();
        w.Mgr.OpenTopPanel(EngineUI.TransitionPanel, null, "not a builder");
        w.Step(2);
        Assert.Empty(w.Open);
    }

    // Templates load on worker threads: a frame may come before they are in, so give them real time too.
    private static bool StepUntil(PanelWorld w, Func<bool> done)
    {
        // The limit of 3000 passes turns a hang into a failed assert. The condition runs up to
        // twice in a pass and once more at the end, so it must have no side effects.
        for (int i = 0; i < 3000 && !done(); i++)
        {
            w.Step();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }

        return done();
    }
}
