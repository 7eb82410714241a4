using System.Numerics;
using Engine.InputSystem;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A mouse reports a quick move of the held button as one jump: the widgets on the straight way
/// between two reports are entered and left in order, as a finger's dense samples would.
/// </summary>
public sealed class PointerPathTests
{
    private static Recorder Target(RectTransform parent, string name, float x, float y, float w, float h, List<string> log)
    {
        Recorder r = Ui.ImageBox(parent, name, x, y, w, h).SceneObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    /// <summary>Cells c0 .. c(n-1) side by side on the top edge, <paramref name="pixels"/> wide each (two canvas units a pixel).</summary>
    private static Recorder[] Row(RectTransform canvas, int count, float pixels, List<string> log) =>
        [.. Enumerable.Range(0, count).Select(i => Target(canvas, $"c{i}", i * pixels * 2, 0, pixels * 2, 40, log))];

    private static string[] EntersAndExits(List<string> log) =>
        [.. log.Where(e => e.EndsWith(":enter", StringComparison.Ordinal) || e.EndsWith(":exit", StringComparison.Ordinal))];

    // Each cell entered and then left, in the order given, the last left on the release.
    private static string[] OneAfterAnother(IEnumerable<string> names) =>
        [.. names.SelectMany(n => new[] { n + ":enter", n + ":exit" })];

    [Theory]
    [InlineData(1f, 40, false)]
    [InlineData(1f, 40, true)]
    [InlineData(2.5f, 30, false)]
    [InlineData(28f, 12, false)]
    [InlineData(28f, 12, true)]
    public void One_jump_across_a_row_enters_every_cell_in_the_order_passed(float pixels, int count, bool backwards)
    {
        using var t = Ui.Host();
        var log = new List<string>();
        Row(Ui.Canvas(), count, pixels, log);
        t.Host.Step();

        float first = pixels / 2f, last = (count - 0.5f) * pixels;
        (float from, float to) = backwards ? (last, first) : (first, last);
        t.Host.PointerDown(from, 10);
        t.Host.Step();
        t.Host.MovePointer(to, 10);
        t.Host.Step();
        t.Host.PointerUp();
        t.Host.Step();

        IEnumerable<int> order = Enumerable.Range(0, count);
        Assert.Equal(OneAfterAnother((backwards ? order.Reverse() : order).Select(i => $"c{i}")), EntersAndExits(log));
    }

    [Theory]
    // Window pixels on a grid of 50-pixel cells named by row and column.
    [InlineData(10f, 20f, 140f, 90f, new[] { "r0c0", "r0c1", "r1c1", "r1c2" })]
    [InlineData(140f, 140f, 80f, 10f, new[] { "r2c2", "r1c2", "r1c1", "r0c1" })]
    // Two pixels short of the cells' shared corner: the corner of the cell below is passed over too.
    [InlineData(10f, 31f, 90f, 71f, new[] { "r0c0", "r1c0", "r1c1" })]
    public void A_slanting_jump_enters_the_cells_the_way_passes(float x0, float y0, float x1, float y1, string[] expected)
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                Target(canvas, $"r{r}c{c}", c * 100, r * 100, 100, 100, log);
            }
        }

        t.Host.Step();
        t.Host.PointerDown(x0, y0);
        t.Host.Step();
        t.Host.MovePointer(x1, y1);
        t.Host.Step();
        t.Host.PointerUp();
        t.Host.Step();

        Assert.Equal(OneAfterAnother(expected), EntersAndExits(log));
    }

    [Fact]
    public void The_way_enters_what_is_on_top_and_stops_where_a_widget_entered_covers_the_rest()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Recorder[] cells = Row(canvas, 6, 20f, log);

        // A later sibling lies over cell 2; a panel that cell 4 opens covers cells 4 and 5.
        Target(canvas, "over", 80, 0, 40, 40, log);
        Recorder panel = Target(canvas, "panel", 160, 0, 80, 40, log);
        panel.SceneObject.SetActive(false);
        cells[4].Entered = () => panel.SceneObject.SetActive(true);
        t.Host.Step();

        t.Host.PointerDown(10, 10);
        t.Host.Step();
        t.Host.MovePointer(110, 10);
        t.Host.Step();
        t.Host.PointerUp();
        t.Host.Step();

        Assert.Equal(OneAfterAnother(["c0", "c1", "over", "c3", "c4", "panel"]), EntersAndExits(log));
    }

    [Fact]
    public void A_jump_is_still_one_drag_step_and_a_release_away_from_the_last_report_walks_there_first()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        Row(Ui.Canvas(), 5, 20f, log);
        PointerEventData data = t.World.Ui.Pointer.EventData;
        t.Host.Step();

        t.Host.PointerDown(10, 10);
        t.Host.Step();
        t.Host.MovePointer(70, 10);
        t.Host.Step();
        Assert.Equal(["c0:enter", "c0:down", "c0:exit", "c1:enter", "c1:exit", "c2:enter", "c2:exit", "c3:enter", "c0:begin", "c0:drag"], log);
        Assert.Equal(new Vector2(70, 10), data.Position);
        Assert.Equal(new Vector2(60, 0), data.Delta);

        // The release comes from a report at another point than the last move (no move between).
        log.Clear();
        t.Host.Send(InputEvent.PointerUp(PointerButton.Left, new Vector2(90, 10)));
        t.Host.Step();
        Assert.Equal(["c3:exit", "c4:enter", "c0:up", "c0:end", "c4:exit"], log);
        Assert.DoesNotContain(log, e => e.EndsWith(":click", StringComparison.Ordinal));
    }
}
