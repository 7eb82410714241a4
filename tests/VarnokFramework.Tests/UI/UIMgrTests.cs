/*
 * Checks how the panel manager numbers, stacks, caches, hides and destroys panels, using probes
 * opened in a fresh PanelWorld per test. Automatic sort indices go up in tens from 20, and a
 * dependent panel takes its master's index plus an offset, 1 by default. Many requests change the
 * manager's data at once, but the re-sorted list, panel states and drawing orders are read after a
 * Step, so the place of each Step matters. What a panel went through is read from
 * ProbePanel.Journal, where every line begins with the panel's id.
 */
using Engine.Drawing;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Core.Events;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>Ids, sort indices, masters, caches, hide masks and drawing orders of the panel manager.</summary>
public sealed class UIMgrTests
{
    [Fact]
    public void Ids_start_at_one_and_the_latest_auto_index_is_given_back()
    {
        using var w = new PanelWorld();
        ProbePanel first = w.OpenProbe(TestUI.Multi);
        ProbePanel second = w.OpenProbe(TestUI.Multi);
        Assert.Equal((1, 20), (first.panelID, w.Info(first).sortIndex));
        Assert.Equal((2, 30), (second.panelID, w.Info(second).sortIndex));

        // Index 30 was the latest one handed out, so closing its panel frees it for the next. The
        // id is not reused: the third panel gets 3, not 2.
        w.Mgr.ClosePanel(second);
        ProbePanel third = w.OpenProbe(TestUI.Multi);
        Assert.Equal((3, 30), (third.panelID, w.Info(third).sortIndex));

        // Closing the older one (20) while 30 is out gives nothing back.
        w.Mgr.ClosePanel(first);
        // Index 30 is still in use by the third panel, so the counter moves on to 40 and the freed
        // 20 stays a gap.
        ProbePanel fourth = w.OpenProbe(TestUI.Multi);
        Assert.Equal(40, w.Info(fourth).sortIndex);
        Assert.All(w.Open, i => Assert.Equal(ePanelState.Interactive, i.panelState));
    }

    [Fact]
    public void Reopening_a_single_instance_panel_raises_it_and_delivers_the_new_arguments()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.Single, "a");
        w.OpenProbe(TestUI.Multi);
        AbstractPanel? answered = null;
        w.Mgr.OpenPanel(TestUI.Single, p => answered = p, "b");
        Assert.Same(panel, answered);
        // The panel began at 20 and the other took 30, so raising it gives 40. The index changes
        // at once; its place in the open list is checked after the next step.
        Assert.Equal(40, w.Info(panel).sortIndex);

        w.Step();
        Assert.Same(panel, w.Open[^1].panel);
        // The first five lines belong to the first opening. Reopening adds only panel-open and
        // param: no second init, visible or open. The prefix "#1" would also match "#10", which is
        // harmless here as only ids 1 and 2 exist.
        Assert.Equal(["#1 init", "#1 visible", "#1 open", "#1 panel-open a", "#1 param"], ProbePanel.Journal.Where(l => l.StartsWith("#1", StringComparison.Ordinal)).Take(5));
        Assert.Equal(["#1 panel-open b", "#1 param"], ProbePanel.Journal.Where(l => l.StartsWith("#1", StringComparison.Ordinal)).Skip(5));
    }

    [Fact]
    public void A_dependent_panel_sits_above_its_master_and_closes_with_it_but_not_the_other_way()
    {
        using var w = new PanelWorld();
        ProbePanel master = w.OpenProbe(TestUI.Single);
        ProbePanel? dependent = null;
        w.Mgr.OpenDependPanel(master.panelID, TestUI.Multi, p => dependent = (ProbePanel)p);
        w.Step();
        Assert.Equal(w.Info(master).sortIndex + 1, w.Info(dependent!).sortIndex);

        // Closing the dependent panel must leave its master open; the second half opens another
        // one and closes the master instead.
        w.Mgr.ClosePanel(dependent);
        w.Step();
        Assert.Equal([master.panelID], w.Open.Select(i => i.panelID));

        w.Mgr.OpenDependPanel(master.panelID, TestUI.Multi, null);
        w.Step();
        w.Mgr.ClosePanel(master);
        w.Step();
        Assert.Empty(w.Open);
    }

    [Fact]
    public void Dependants_follow_a_raised_master_without_opening_again()
    {
        using var w = new PanelWorld();
        ProbePanel master = w.OpenProbe(TestUI.Single);
        ProbePanel? dependant = null;
        ProbePanel? inner = null;
        w.Mgr.OpenDependPanel(master.panelID, TestUI.Multi, p => dependant = (ProbePanel)p);
        w.Step();
        // Builds a chain two levels deep: the master at 20, its dependant at 20 + 1 = 21, and the
        // inner one at 21 + 2 = 23. The unrelated panel then takes 30 and lies above all three.
        w.Mgr.OpenDependPanel(dependant!.panelID, TestUI.Multi, p => inner = (ProbePanel)p, 2);
        ProbePanel other = w.OpenProbe(TestUI.Multi);
        Assert.Equal([20, 21, 23, 30], w.Open.Select(i => i.sortIndex));

        w.Mgr.OpenPanel(TestUI.Single);
        // Raising the master to 40 carries the whole chain along with its offsets kept: 40 + 1 =
        // 41, then 41 + 2 = 43.
        Assert.Equal((40, 41, 43), (w.Info(master).sortIndex, w.Info(dependant).sortIndex, w.Info(inner!).sortIndex));
        w.Step();
        Assert.Equal([other, master, dependant, inner], w.Open.Select(i => i.panel));
        Assert.True(dependant.sortOrder > master.sortOrder && inner!.sortOrder > other.sortOrder);
        // One panel-open line for each dependant shows that they were moved and not opened a
        // second time.
        Assert.Single(ProbePanel.Journal, l => l.StartsWith("#" + dependant.panelID + " panel-open", StringComparison.Ordinal));
        Assert.Single(ProbePanel.Journal, l => l.StartsWith("#" + inner.panelID + " panel-open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dependant_asked_for_again_while_its_master_closes_stays_open()
    {
        using var w = new PanelWorld();
        ProbePanel master = w.OpenProbe(TestUI.Multi);
        ProbePanel? low = null;
        ProbePanel? high = null;
        w.Mgr.OpenDependPanel(master.panelID, TestUI.Multi, p => low = (ProbePanel)p, 1);
        w.Mgr.OpenDependPanel(master.panelID, TestUI.Single, p => high = (ProbePanel)p, 2);
        w.Step();

        // The lower one closes first and its close asks for the higher one on its own.
        low!.RegisterCloseAction(() => w.Mgr.OpenPanel(TestUI.Single, "again"));
        // Closing the master starts a cascade through the dependants at 21 and 22. The close
        // action of the first asks for the second without a master while the cascade is still
        // running, and that request has to win.
        w.Mgr.ClosePanel(master);
        w.Step();
        UIMgr.PanelInfo left = Assert.Single(w.Open);
        Assert.Same(high, left.panel);
        // A panel that is its own nextMaster stands alone, so no other panel's closing takes it
        // along.
        Assert.Equal(high!.panelID, left.nextMaster);
        Assert.Equal("again", high.LastArgs[0]);
    }

    [Fact]
    public void Destroying_panels_closes_what_depended_on_them_alone()
    {
        using var w = new PanelWorld();
        ProbePanel doomed = w.OpenProbe(TestUI.Multi);
        ProbePanel kept = w.OpenProbe(TestUI.Multi);
        ProbePanel? lone = null;
        ProbePanel? shared = null;
        w.Mgr.OpenDependPanel(doomed.panelID, TestUI.Multi, p => lone = (ProbePanel)p);
        // The single-instance kind is requested under both masters, so one panel ends up depending
        // on two.
        w.Mgr.OpenDependPanel(doomed.panelID, TestUI.Single, null);
        w.Mgr.OpenDependPanel(kept.panelID, TestUI.Single, p => shared = (ProbePanel)p);
        w.Step();

        // The filter matches the doomed panel only. The lone dependant must go through the
        // dependency rule, with its close hook called, while the shared one passes to the master
        // that is left.
        w.Mgr.DestroyAllPanel((id, _) => id == doomed.panelID);
        w.Step();
        Assert.Equal([kept.panelID, shared!.panelID], w.Open.Select(i => i.panelID));
        Assert.True(lone!.SceneObject.IsDestroyRequested);
        Assert.Contains($"#{lone.panelID} close", ProbePanel.Journal);
        Assert.Equal(kept.panelID, w.Info(shared).nextMaster);
    }

    [Fact]
    public void A_panel_of_two_masters_stays_with_the_remaining_one()
    {
        using var w = new PanelWorld();
        ProbePanel low = w.OpenProbe(TestUI.Multi);
        ProbePanel high = w.OpenProbe(TestUI.Multi);
        ProbePanel? shared = null;
        w.Mgr.OpenDependPanel(low.panelID, TestUI.Single, null, "for low");
        w.Mgr.OpenDependPanel(high.panelID, TestUI.Single, p => shared = (ProbePanel)p, "for high");
        w.Step();
        // Of the masters at 20 and 30 the higher one counts, which gives 30 + 1 = 31 and the
        // arguments sent with that request.
        Assert.Equal(31, w.Info(shared!).sortIndex);
        Assert.Equal("for high", shared!.LastArgs[0]);

        w.Mgr.ClosePanel(high);
        w.Step();
        Assert.NotNull(w.Mgr.FindPanelInfoByPanelID(shared.panelID));
        // With the higher master gone the panel drops to 20 + 1 = 21 and receives the arguments of
        // the lower master's request again, so each request's arguments have to be kept per
        // master.
        Assert.Equal(21, w.Info(shared).sortIndex);
        Assert.Equal("for low", shared.LastArgs[0]);

        w.Mgr.ClosePanel(low);
        w.Step();
        Assert.Empty(w.Open);
    }

    [Fact]
    public void A_cached_panel_is_parked_and_comes_back_with_its_object_and_id()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.Cached, "one");
        int id = panel.panelID;
        w.Mgr.ClosePanel(panel);
        w.Step();
        Assert.Empty(w.Open);
        // Closing a panel of this kind moves it to the cache instead of destroying it: the object
        // lives on, switched to the parking layer.
        Assert.Same(panel, Assert.Single(w.Mgr.cachedPanelInfos).panel);
        Assert.Equal(Layers.Parking, panel.SceneObject.Layer);
        Assert.False(panel.SceneObject.IsDestroyRequested);

        ProbePanel again = w.OpenProbe(TestUI.Cached, "two");
        Assert.Same(panel, again);
        Assert.Equal(id, again.panelID);
        Assert.Equal(Layers.UI, again.SceneObject.Layer);
        Assert.Empty(w.Mgr.cachedPanelInfos);
        // A single init line over both openings shows that the panel was set up once, although it
        // was opened twice.
        Assert.Equal(1, ProbePanel.Journal.Count(l => l.EndsWith(" init", StringComparison.Ordinal)));
        Assert.Equal("two", again.LastArgs[0]);
    }

    [Fact]
    public void A_short_cache_keeps_one_more_and_its_end_with_clean_drops_it()
    {
        using var w = new PanelWorld();
        // This kind is not cached by itself, as the last part of the test shows, so the parked
        // panel is due to this call alone.
        w.Mgr.ShortCachePanel(TestUI.Multi);
        ProbePanel panel = w.OpenProbe(TestUI.Multi);
        w.Mgr.ClosePanel(panel);
        w.Step();
        Assert.Single(w.Mgr.cachedPanelInfos);

        // Ending the short cache with clean set destroys the parked panel within the call; no step
        // is needed before the asserts.
        w.Mgr.UnShortCachePanel(TestUI.Multi, clean: true);
        Assert.Empty(w.Mgr.cachedPanelInfos);
        Assert.True(panel.SceneObject.IsDestroyRequested);

        // Without a cache the next close destroys.
        ProbePanel next = w.OpenProbe(TestUI.Multi);
        w.Mgr.ClosePanel(next);
        Assert.Empty(w.Mgr.cachedPanelInfos);
        Assert.True(next.SceneObject.IsDestroyRequested);
    }

    [Theory]
    [InlineData(PanelHideMask.Hide, ePanelState.UnVisible)]
    [InlineData(PanelHideMask.UnInteractive, ePanelState.OnlyVisible)]
    [InlineData(PanelHideMask.None, ePanelState.Interactive)]
    public void A_hide_mask_acts_on_every_panel_below_only(PanelHideMask mask, ePanelState below)
    {
        using var w = new PanelWorld();
        ProbePanel bottom = w.OpenProbe(TestUI.Multi);
        ProbePanel middle = w.OpenProbe(TestUI.Multi);
        ProbePanel top = w.OpenProbe(TestUI.Multi);
        top.hideMask = mask;
        w.Step();

        // The bottom panel is two places below the mask and gets the same state as the middle one,
        // so the mask reaches past its direct neighbour. The panel that sets the mask is not
        // affected by it.
        Assert.Equal([below, below, ePanelState.Interactive], new[] { bottom, middle, top }.Select(p => w.Info(p).panelState));
        Assert.Equal(below == ePanelState.UnVisible ? Layers.Parking : Layers.UI, bottom.SceneObject.Layer);
        // A hidden panel is judged by its layer. For a visible one hit testing decides: off under
        // UnInteractive, on under None.
        if (below != ePanelState.UnVisible)
        {
            Assert.Equal(below == ePanelState.Interactive, bottom.GetComponent<Canvas>()!.HitTesting);
        }

        // Parked panels stay active, out of view.
        Assert.True(bottom.SceneObject.ActiveSelf);
        top.hideMask = PanelHideMask.None;
        w.Step();
        Assert.Equal(ePanelState.Interactive, w.Info(bottom).panelState);
        // Height 0 shows that a panel returning from parking is back at its normal position and
        // not just on its old layer.
        Assert.Equal(0f, bottom.GetComponent<RectTransform>()!.LocalPosition.Y);
    }

    [Fact]
    public void An_unregistered_id_is_logged_and_changes_nothing()
    {
        using var w = new PanelWorld();
        w.OpenProbe(TestUI.Single);
        using var log = new LogCapture();
        bool called = false;
        w.Mgr.OpenPanel(TestUI.Unknown, _ => called = true);
        w.Step();

        Assert.Contains("Failed to OpenPanel, Not Find UIData for UIID:900099, Please Register In UI DataTable!", log.Errors);
        Assert.False(called);
        Assert.Single(w.Open);
        // The counter starts at 10 and the one open panel added 10. The failed request must not
        // use up an index.
        Assert.Equal(10 + 10, w.Mgr.uiRoot!.m_AutoPanelOrder);
    }

    [Fact]
    public void Requests_of_one_frame_re_sort_once_and_canvases_take_orders_ten_apart()
    {
        using var w = new PanelWorld();
        // Lets the world's own first frame pass before counting, so that only updates caused by
        // this test are counted.
        w.Step();
        int updates = 0;
        OnEvent count = (_, _) => updates++;
        // Held in a variable because the same delegate is needed to unregister. The event system
        // is shared, so the finally block keeps a failed assert from leaving the counter attached
        // for later tests.
        EnumEventSystem.S.Register(EngineEventID.OnPanelUpdate, count);
        try
        {
            ProbePanel? single = null;
            ProbePanel? canvases = null;
            w.Mgr.OpenPanel(TestUI.Single, p => single = (ProbePanel)p);
            w.Mgr.OpenPanel(TestUI.Canvases, p => canvases = (ProbePanel)p);
            w.Mgr.OpenPanel(TestUI.Multi);
            w.Step();
            Assert.Equal(1, updates);

            // Each canvas takes ten orders: the single panel uses 0 and ends at 10, and the next
            // panel's three canvases start there with 10, 20 and 30 and end at 40. A panel without
            // children would give an empty list and fail.
            Assert.Equal((0, 10), (single!.sortOrder, single.maxSortingOrder));
            Assert.Equal([10, 20, 30], canvases!.SceneObject.Children.Count > 0 ? Orders(canvases) : []);
            Assert.Equal(40, canvases.maxSortingOrder);

            canvases.SetSortingOrderDirty();
            canvases.SetSiblingIndexAndSortingOrder(1, 40);
            // From a base of 40 the three canvases take 40, 50 and 60, which leaves 70 as the next
            // free order.
            Assert.Equal([40, 50, 60], Orders(canvases));
            Assert.Equal(70, canvases.maxSortingOrder);

            // Their first frame asks once more for their orders; then the frames are steady.
            w.Step(3);
            Assert.Equal(2, updates);
        }
        finally
        {
            EnumEventSystem.S.UnRegister(EngineEventID.OnPanelUpdate, count);
        }
    }

    [Fact]
    public void Destroying_a_panel_from_outside_forgets_it_and_its_dependants()
    {
        using var w = new PanelWorld();
        ProbePanel master = w.OpenProbe(TestUI.Single);
        w.Mgr.OpenDependPanel(master.panelID, TestUI.Multi, null);
        w.Step();
        // Destroys the scene object directly, without ClosePanel, so the manager has to notice the
        // loss by itself and then close the dependant too.
        master.SceneObject.Destroy();
        w.Step(2);
        Assert.Empty(w.Open);
    }

    [Fact]
    public void A_cached_panel_destroyed_from_outside_is_not_handed_out_again()
    {
        using var w = new PanelWorld();
        ProbePanel panel = w.OpenProbe(TestUI.Cached);
        w.Mgr.ClosePanel(panel);
        w.Step();
        // The panel is parked at this point, so the cache must drop its entry; otherwise the next
        // opening would return a destroyed object.
        panel.SceneObject.Destroy();
        w.Step();
        Assert.Empty(w.Mgr.cachedPanelInfos);

        ProbePanel fresh = w.OpenProbe(TestUI.Cached);
        Assert.NotSame(panel, fresh);
        Assert.False(fresh.SceneObject.IsDestroyRequested);
    }

    /// <summary>
    /// Inactive canvases are included, so a hidden child cannot drop out of the list and make the
    /// orders look complete.
    /// </summary>
    private static int[] Orders(AbstractPanel panel)
    {
        var canvases = new List<Canvas>();
        panel.SceneObject.GetComponentsInChildren(canvases, includeInactive: true);
        return [.. canvases.Select(c => c.SortingOrder)];
    }
}
