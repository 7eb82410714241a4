/*
 * Drives the floating message panel frame by frame and checks when its cards appear, how they are
 * sized and drawn, and when the panel goes away. Messages enter through the static ShowFloatMsg,
 * through OpenPanel with a text, or through ShowMsg on the open panel. The helpers at the end find
 * the panel and list the cards in flight, so the tests judge by the scene and not by the panel's
 * queue alone.
 */
using Engine.Drawing;
using Engine.UI;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>Floating messages: one card at once, bursts spaced and newest first, the panel closing when done.</summary>
public sealed class FloatMessageTests
{
    [Fact]
    public void A_burst_on_an_idle_panel_shows_the_first_at_once_then_the_newest_a_tenth_apart()
    {
        using var w = new PanelWorld();
        // Opens the panel beforehand, so that loading it does not count in the timings. The 0.3
        // seconds that follow outlast the spacing of 0.1, so the next message finds the panel
        // ready to show it.
        FloatMessagePanel.ShowFloatMsg("warm");
        w.Step();
        FloatMessagePanel panel = OpenPanel(w);
        w.Headless.Advance(0.3);

        double start = w.World.Clock.RealTime;
        FloatMessagePanel.ShowFloatMsg("one");
        FloatMessagePanel.ShowFloatMsg("two");
        FloatMessagePanel.ShowFloatMsg("three");
        // Holds the time at which each text was first seen; TryAdd ignores later sightings. The
        // loop looks before it steps, so a card shown at once gets time 0.
        var seen = new Dictionary<string, double>();
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (string text in Shown(panel))
            {
                seen.TryAdd(text, w.World.Clock.RealTime - start);
            }

            w.Step();
        }

        Assert.Equal(0, seen["one"], 3);
        Assert.InRange(seen["three"], 0.1, 0.14);
        // The order is one, three, two, because the newest waiting message goes first. A tenth of
        // a second is six frames at 60 a second, and the bound of 0.14 leaves room for two more.
        Assert.InRange(seen["two"] - seen["three"], 0.1, 0.14);
        Assert.Equal(0, panel.waitingCount);
    }

    [Fact]
    public void The_panel_closes_the_frame_after_its_last_card_faded()
    {
        using var w = new PanelWorld();
        FloatMessagePanel.ShowFloatMsg("only");
        w.Step();
        FloatMessagePanel panel = OpenPanel(w);
        Assert.Equal(["only"], Shown(panel));
        Assert.Equal(UIRoot.FLOAT_PANEL_INDEX, w.Info(panel).sortIndex);

        int frames = 0;
        // The limit of 400 frames ends the loop if a card never finishes. The expected two seconds
        // are about 120 frames.
        while (panel.animItemCount > 0 && frames++ < 400)
        {
            w.Step();
        }

        // One second of float and one of fade.
        Assert.InRange(frames, 115, 125);
        // In the frame that removes the last card the panel is still registered; it takes one more
        // step to close.
        Assert.NotNull(w.Mgr.FindPanel(EngineUI.FloatMessagePanel));
        w.Step();
        Assert.Null(w.Mgr.FindPanel(EngineUI.FloatMessagePanel));
    }

    [Fact]
    public void Opening_the_kind_with_a_text_shows_it_on_one_card_that_grows_for_a_long_one()
    {
        using var w = new PanelWorld();
        w.Mgr.OpenPanel(EngineUI.FloatMessagePanel, "hello");
        w.Step();
        FloatMessagePanel panel = OpenPanel(w);
        Assert.Equal(["hello"], Shown(panel));
        FloatMessageItem card = Cards(panel).Single();
        float shortHeight = card.GetComponent<RectTransform>()!.Size.Y;

        // Lets the spacing after the first card run out, so that ShowMsg puts up the long text
        // immediately and the card can be measured without a step.
        w.Headless.Advance(0.2);
        panel.ShowMsg(string.Join(' ', Enumerable.Repeat("a long message that wraps", 6)));
        FloatMessageItem tall = Cards(panel).Single(c => c.text!.Value.StartsWith("a long", StringComparison.Ordinal));
        Assert.True(tall.GetComponent<RectTransform>()!.Size.Y > shortHeight);
    }

    [Fact]
    public void Only_the_card_in_flight_is_drawn_while_the_idle_cards_of_the_pool_stay_hidden()
    {
        using var w = new PanelWorld();
        FloatMessagePanel.ShowFloatMsg("only");
        w.Step();
        FloatMessagePanel panel = OpenPanel(w);
        FloatMessageItem flying = Cards(panel).Single();
        // Serves as a marker for finding the card's pictures among the draw commands. An idle card
        // drawn elsewhere in this colour would fall outside the rectangle and fail the test.
        Color card = flying.GetComponent<Graphic>()!.Color;
        w.Step();

        // Everything drawn in the card's colour (its sliced picture) lies on the card in flight.
        RectF shown = flying.GetComponent<RectTransform>()!.ScreenRect(w.World.ScreenHeight);
        DrawCommand[] drawn = w.Headless.Display.Commands.ToArray();
        RectF[] parts = [.. drawn.Where(c => c.Kind != DrawCommandKind.Text && c.Color == card).Select(c => c.Rect)];
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.X >= shown.X - 0.5f && r.Right <= shown.Right + 0.5f && r.Y >= shown.Y - 0.5f && r.Bottom <= shown.Bottom + 0.5f, $"{r} lies off the card at {shown}"));
    }

    private static FloatMessagePanel OpenPanel(PanelWorld w) => Assert.IsType<FloatMessagePanel>(w.Mgr.FindPanel(EngineUI.FloatMessagePanel));

    private static IEnumerable<FloatMessageItem> Cards(FloatMessagePanel panel)
    {
        var items = new List<FloatMessageItem>();
        panel.SceneObject.GetComponentsInChildren(items);
        // A card counts only while it is active and sits directly under Root, which leaves out the
        // idle ones.
        return items.Where(i => i.SceneObject.ActiveInHierarchy && i.SceneObject.Parent?.Name == "Root");
    }

    private static List<string> Shown(FloatMessagePanel panel) => [.. Cards(panel).Select(c => c.text!.Value)];
}
