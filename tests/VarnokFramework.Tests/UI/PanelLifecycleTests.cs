/*
 * Follows panels from opening to destruction, along with the pages, chains, dialogs and dependent
 * panels tied to them. Each test opens kinds registered by PanelWorld and steps frames, since
 * opens and closes generally take effect in a later frame. The probe panels and pages write each
 * lifecycle call to the static ProbePanel.Journal, and the tests compare its entries, their order
 * or their number. Tests that need a clean record clear the journal after their own preparation.
 */
using Engine.UI;
using VarnokFramework.Core.Events;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>The lifecycle a panel family hears, pages placed and attached, view events, chains, dialogs and the logo.</summary>
public sealed class PanelLifecycleTests
{
    [Fact]
    public void A_panel_and_its_placed_page_open_update_and_close_in_order()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.WithPage, "x");
        w.Mgr.ClosePanel(panel);
        w.Step();

        // The page is a child in the WithPage template, so it hears the phases without being
        // attached. In each phase they share the panel comes first, and the panel-open entry with
        // its arguments follows only after both have opened.
        Assert.Equal(
            ["#1 init", "page init", "#1 visible", "#1 open", "page open", "#1 panel-open x", "#1 param", "page param", "#1 close", "page close"],
            ProbePanel.Journal);
        // This kind is registered with a cache count of 0, so closing it destroys the object
        // instead of keeping it.
        Assert.True(panel.SceneObject.IsDestroyRequested);
    }

    [Fact]
    public void Two_opens_run_on_open_once_and_an_open_action_once()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.Single, "a");
        int actions = 0;
        // Registered when the panel is already open. The two opens that follow must not run it a
        // second time.
        panel.RegisterOpenAction(() => actions++);
        int heard = 0;
        panel.RegisterEvent(EngineEventID.OnDateUpdate, (_, _) => heard++);
        w.Mgr.OpenPanel(TestUI.Single, "b");
        w.Step();
        w.Mgr.OpenPanel(TestUI.Single, "c");
        w.Step();

        // The kind is a singleton, so the later opens reach the same instance. They repeat
        // panel-open and param with new arguments, but not the one-time open.
        Assert.Equal(1, ProbePanel.Journal.Count(l => l == "#1 open"));
        Assert.Equal(["#1 panel-open a", "#1 panel-open b", "#1 panel-open c"], ProbePanel.Journal.Where(l => l.Contains("panel-open", StringComparison.Ordinal)));
        Assert.Equal(3, ProbePanel.Journal.Count(l => l == "#1 param"));
        Assert.Equal(1, actions);

        // A listener of the page's own registration stops with its close.
        EnumEventSystem.S.Send(EngineEventID.OnDateUpdate);
        w.Mgr.ClosePanel(panel);
        EnumEventSystem.S.Send(EngineEventID.OnDateUpdate);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void An_attached_page_opens_at_once_once_per_panel_and_closes_with_it()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.Single);
        var answers = new List<AbstractPage?>();
        RectTransform parent = panel.GetComponent<RectTransform>()!;
        panel.AttachPage(TestUI.Page, parent, answers.Add, singleton: true);
        panel.AttachPage(TestUI.Page, parent, answers.Add, singleton: true);

        // No frame has been stepped since the two calls, so both callbacks ran inside AttachPage.
        // With singleton set, the second call answers with the page already attached.
        Assert.Equal(2, answers.Count);
        AbstractPage page = Assert.IsType<ProbePage>(answers[0]);
        Assert.Same(page, answers[1]);
        Assert.Same(page, panel.GetPage(TestUI.Page));
        Assert.Equal(panel.panelID, page.panelID);
        Assert.Equal(1, ProbePanel.Journal.Count(l => l == "page open"));

        // A page's requests act on its whole panel.
        ((ProbePage)page).HideSelfPanel();
        w.Step();
        Assert.Equal(ePanelState.UnVisible, w.Info(panel).panelState);
        ((ProbePage)page).CloseSelfPanel();
        w.Step();
        Assert.Empty(w.Open);
        Assert.Contains("page close", ProbePanel.Journal);
    }

    [Fact]
    public void A_panel_closed_by_its_open_callback_is_not_opened()
    {
        using var w = new PanelWorld();
        // The callback runs before the panel's open entry, so closing there must keep every open
        // and panel-open line out of the journal.
        w.Mgr.OpenPanel(TestUI.Single, p => w.Mgr.ClosePanel(p));
        w.Step(2);
        Assert.Empty(w.Open);
        Assert.DoesNotContain(ProbePanel.Journal, l => l.Contains("open", StringComparison.Ordinal));

        // And one that closes itself from inside its open entry ends cleanly.
        w.Mgr.OpenPanel(TestUI.Multi, p => ((ProbePanel)p).OnOpened = self => self.CloseSelfPanel());
        w.Step(2);
        Assert.Empty(w.Open);
        // The number is 2 because the first panel was made and counted, although it never opened.
        Assert.Contains("#2 close", ProbePanel.Journal);
    }

    /// <summary>
    /// The rows cover a panel without a cache, one that could go to the cache on closing, and one
    /// opened on behalf of a master panel, which must itself stay open.
    /// </summary>
    [Theory]
    [InlineData(TestUI.Multi, false)]
    [InlineData(TestUI.Cached, false)]
    [InlineData(TestUI.Multi, true)]
    public void A_chain_top_closed_before_its_panel_arrived_closes_it_on_arrival(TestUI kind, bool withMaster)
    {
        using var w = new PanelWorld();
        ProbePanel? master = withMaster ? w.OpenProbe(TestUI.Single) : null;
        ProbePanel.Journal.Clear();
        var chain = new PanelChain();
        chain.Open(kind, master, ["1"]);
        // No frame has run since Open, so the panel has not arrived yet. The chain must remember
        // the close and apply it on arrival.
        chain.CloseTopPanel();
        w.Step(2);

        Assert.Equal(0, chain.panelCount);
        Assert.Equal(master is null ? [] : [master.panelID], w.Open.Select(i => i.panelID));
        Assert.DoesNotContain(ProbePanel.Journal, l => l.EndsWith(" panel-open 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chain_shows_only_its_top_and_closing_it_shows_the_one_below()
    {
        using var w = new PanelWorld();
        var chain = new PanelChain();
        chain.Open(TestUI.Multi, null, ["1"]);
        chain.Open(TestUI.Multi, null, ["2"]);
        chain.Open(TestUI.Multi, null, ["3"]);
        w.Step(2);
        Assert.Equal(3, chain.panelCount);
        // Open lists the bottom panel first, so the last state belongs to the top of the chain.
        Assert.Equal([ePanelState.UnVisible, ePanelState.UnVisible, ePanelState.Interactive], w.Open.Select(i => i.panelState));

        chain.CloseTopPanel();
        w.Step();
        Assert.Equal([ePanelState.UnVisible, ePanelState.Interactive], w.Open.Select(i => i.panelState));
        // The argument identifies the panel: it is the middle one that came back, not the first.
        Assert.Equal("2", ((ProbePanel)w.Open[^1].panel!).LastArgs[0]);
    }

    // A cached kind is taken back out of the cache by the close action that opens the next one.
    [Theory]
    [InlineData(TestUI.Dialog)]
    [InlineData(TestUI.CachedDialog)]
    public void A_normal_dialog_waits_for_the_shown_one_and_a_closed_dialog_no_longer_blocks(TestUI kind)
    {
        using var w = new PanelWorld();
        w.Mgr.OpenDialogPanel(kind, DialogShowType.Normal, true, null, "first");
        w.Step();
        var first = (ProbeDialog)w.Mgr.currentShowDialog!;
        Assert.True(first.showAnim);

        w.Mgr.OpenDialogPanel(kind, DialogShowType.Normal, false, null, "second");
        w.Step(2);
        var second = (ProbeDialog)w.Mgr.currentShowDialog!;
        // Checked by argument and not by identity, since with the cached kind the same instance
        // may serve both requests.
        Assert.Equal("second", second.LastArgs[0]);
        Assert.False(second.showAnim);
        Assert.Contains("#1 close", ProbePanel.Journal);

        // Closed by itself: the next normal dialog opens at once, not on a close that never comes.
        second.CloseSelfPanel();
        w.Step();
        Assert.Null(w.Mgr.currentShowDialog);
        w.Mgr.OpenDialogPanel(kind, DialogShowType.Normal, true, null, "third");
        w.Step();
        Assert.Equal("third", ((ProbeDialog)w.Mgr.currentShowDialog!).LastArgs[0]);
    }

    [Fact]
    public void A_cached_dialog_reopened_by_its_close_stays_open_and_its_old_dependants_close()
    {
        using var w = new PanelWorld();
        w.Mgr.OpenDialogPanel(TestUI.CachedDialog, DialogShowType.Normal, true, null, "first");
        w.Step();
        var first = (ProbeDialog)w.Mgr.currentShowDialog!;
        ProbePanel? dependant = null;
        // Tied to the dialog through its panelID, so it belongs to the first showing and must not
        // outlive it, even though the same instance is shown again.
        w.Mgr.OpenDependPanel(first.panelID, TestUI.Multi, p => dependant = (ProbePanel)p);
        w.Step();

        w.Mgr.OpenDialogPanel(TestUI.CachedDialog, DialogShowType.Normal, true, null, "second");
        w.Step(2);
        // The second request closes the dialog and then takes the same instance back out of the
        // cache. One open entry, an empty cache and the new argument together show that the old
        // close did not also end the new showing.
        UIMgr.PanelInfo info = Assert.Single(w.Open);
        Assert.Same(first, info.panel);
        Assert.Equal(ePanelState.Interactive, info.panelState);
        Assert.Same(first, w.Mgr.currentShowDialog);
        Assert.Equal("second", first.LastArgs[0]);
        Assert.Empty(w.Mgr.cachedPanelInfos);
        Assert.True(dependant!.SceneObject.IsDestroyRequested);
    }

    [Fact]
    public void The_logo_fills_to_099_in_50_frames_stays_there_and_its_view_draws_the_fill()
    {
        using var w = new PanelWorld();
        LogoPanel? logo = null;
        w.Mgr.OpenPanel(EngineUI.LogoPanel, p => logo = (LogoPanel)p);
        w.Step();
        Assert.NotNull(logo);
        // Its first frame after the opening one is the first of the fifty.
        w.Step(49);
        // The fill grows by 0.02 a frame: 49 frames give 0.98, and the fiftieth would give 1.00
        // but is held at 0.99.
        Assert.Equal(0.98f, logo!.fillAmount, 4);
        w.Step();
        Assert.Equal(0.99f, logo.fillAmount, 4);
        w.Step(20);
        Assert.Equal(0.99f, logo.fillAmount, 4);
        Assert.Equal("99%", logo.fillText!.Value);
        Assert.Equal(0.99f, logo.fillImage!.FillAmount, 4);

        // Progress set from outside may pass the ceiling of 0.99 that stops the automatic fill.
        logo.SetProgress(1f);
        w.Step(3);
        Assert.Equal(1f, logo.fillAmount);
        Assert.Equal("100%", logo.fillText.Value);
    }
}
