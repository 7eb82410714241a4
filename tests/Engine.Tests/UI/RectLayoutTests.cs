/*
 * Checks where the UI layout puts rectangles: canvas scaling and letterboxing, anchors and pivots,
 * offsets, rotation, reparenting and layout groups. A test opens a host window, builds boxes below
 * a canvas in canvas units, steps the host so that layout runs, and compares the pixel rectangles
 * that ScreenRect returns. ScreenRect is given the window height because anchors and world
 * positions count y upwards while the expected rectangles count it down from the top. Where a test
 * names no window size, the numbers are those of a 540 x 960 window, so canvas units are halved.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // A canvas of 1080 x 1920 units. 540 x 960: scale 0.5, no bars. 1080 x 1080: scale 0.5625, the
    // canvas 607.5 pixels wide centred (236.25 each side). 540 x 1200: scale 0.5, canvas 2400 tall.
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 0f)]
    public void ScalerMatchesWidthAndLetterboxes(int w, int h, float scale, float barX, float barY)
    {
        using var t = Ui.Host(w, h);
        RectTransform canvas = Ui.Canvas();
        t.Host.Step();
        CanvasScaler scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(scale, scaler.ScaleFactor, 4);
        // The nested canvas is added after the frame and has no scaler of its own, so this holds
        // only if it takes the scale from the canvas above it without waiting for another step.
        Assert.Equal(scale, Ui.Box(canvas, "child", 0, 0, 10, 10).Add<Canvas>().ScaleFactor, 4);
        Assert.Equal(barX, scaler.ScreenArea.X, 2);
        Assert.Equal(barY, scaler.ScreenArea.Y, 2);
        // Exact equality works here because the bar and scale values used are exact in binary:
        // 1080 - 2 * 236.25 = 607.5.
        Assert.Equal(new RectF(barX, barY, w - (2 * barX), h - (2 * barY)), canvas.ScreenRect(h));
    }

    /// <summary>
    /// Columns are window width and height, anchor min, anchor max, pivot, anchored position, size
    /// delta and the expected pixels. Size delta is added to the span between the anchors. In the
    /// stretched case that span is 1080 x 480 units, -80 leaves 1000 x 480, and scale 0.5 gives 500
    /// x 240. Its top is 240 pixels above the bottom, so y is 960 - 240 = 720.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> AnchorCases => new()
    {
        // Centre anchors, centre pivot, 200 x 100 at (0, 0): the middle of the canvas.
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new RectF(220, 455, 100, 50) },

        // Top-left anchor and pivot, moved 100 right and 50 down.
        { 540, 960, new(0, 1), new(0, 1), new(0, 1), new(100, -50), new(200, 100), new RectF(50, 25, 100, 50) },

        // Stretched across the bottom quarter with 40 units margin each side.
        { 540, 960, new(0, 0), new(1, 0.25f), new(0.5f, 0.5f), Vector2.Zero, new(-80, 0), new RectF(20, 720, 500, 240) },

        // Bottom-right anchor, pivot at its own bottom right.
        { 540, 960, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100), new RectF(485, 905, 50, 50) },

        // The same rectangles in a square window: scale 0.5625, canvas from x = 236.25.
        { 1080, 1080, new(0, 1), new(0, 1), new(0, 1), new(100, -50), new(200, 100), new RectF(292.5f, 28.125f, 112.5f, 56.25f) },
        { 1080, 1080, new(0, 0), new(1, 0.25f), new(0.5f, 0.5f), Vector2.Zero, new(-80, 0), new RectF(258.75f, 810, 562.5f, 270) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsAndPivotsPlaceTheRectangle(int w, int h, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, RectF expected)
    {
        using var t = Ui.Host(w, h);
        RectTransform canvas = Ui.Canvas();
        var obj = new SceneObject("box");
        RectTransform rect = RectTransform.Of(obj);
        // With no world placement to keep, the box's own values count relative to the canvas, and
        // the five assignments below settle its place entirely.
        rect.SetParent(canvas, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = pos;
        rect.SizeDelta = sizeDelta;
        t.Host.Step();
        AssertRect(expected, rect.ScreenRect(h));
    }

    [Fact]
    public void ResizingTheWindowRelaysTheInterface()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform box = Ui.Box(canvas, "box", 100, 100, 200, 200);
        t.Host.Step();
        AssertRect(new RectF(50, 50, 100, 100), box.ScreenRect(960));
        // The scale goes from 0.5 to 1 while the box keeps its units, so its pixel rectangle must
        // double. From here on ScreenRect needs the new height, 1920.
        t.Host.Resize(1080, 1920);
        t.Host.Step();
        AssertRect(new RectF(100, 100, 200, 200), box.ScreenRect(1920));
    }

    [Fact]
    public void OffsetsScaleRotationAndWorldPosition()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform box = Ui.Box(canvas, "box", 0, 0, 100, 100);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.One;
        // With the anchors on the canvas corners, each offset is the distance of one box corner
        // from its anchor: 10 in from the left and 20 up from the bottom, then 30 in from the
        // right and 40 down from the top. They replace the 100 x 100 given above.
        box.OffsetMin = new Vector2(10, 20);
        box.OffsetMax = new Vector2(-30, -40);
        t.Host.Step();
        Assert.Equal(new Vector2(1080 - 40, 1920 - 60), box.Size);
        AssertRect(new RectF(5, 20, 520, 930), box.ScreenRect(960));

        RectTransform child = Ui.Box(box, "child", 0, 0, 100, 100);
        // Moving the pivot leaves the anchored position at zero, so the child's centre, not its
        // top left, now lies on the box's top left corner.
        child.Pivot = new Vector2(0.5f, 0.5f);
        box.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        child.LocalRotation = 90f;

        // The box keeps its pivot (top left) where it was; the child's pivot sits there, and the
        // child's lower left corner, turned a quarter and at a quarter scale, lands right and below.
        Assert.Equal(new Vector3(5, 940, 0), child.Position, new Vec3Near());
        // GetWorldCorners fills four entries, the lower left first. That corner is (-50, -50) from
        // the pivot; a quarter turn makes it (50, -50), and box scale 0.5 times canvas scale 0.5
        // makes it (12.5, -12.5). Added to (5, 940) this gives (17.5, 927.5). No step comes
        // between the edits and these reads, so they must show without a frame.
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        Assert.Equal(17.5f, corners[0].X, 3);
        Assert.Equal(927.5f, corners[0].Y, 3);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalPlacement()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform a = Ui.Box(canvas, "a", 100, 100, 400, 400);
        RectTransform b = Ui.Box(canvas, "b", 500, 900, 400, 400);
        b.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform item = Ui.Box(a, "item", 10, 10, 50, 50);
        t.Host.Step();
        RectF before = item.ScreenRect(960);

        // The new parent is scaled by 2, so the item's own scale must become 0.5 to keep its size.
        // Its anchored position is recomputed too: b starts at pixel (250, 450) and the item stays
        // at (55, 55), which gives (-195, 395).
        item.SetParent(b, worldPositionStays: true);
        AssertRect(before, item.ScreenRect(960));
        Assert.Equal(0.5f, item.LocalScale.X, 4);

        Vector2 anchored = item.AnchoredPosition;
        // Now the local values stay and the picture moves. The 50 unit item keeps its 0.5 scale
        // under an unscaled parent, so it shows at 50 * 0.5 * 0.5 = 12.5 pixels.
        item.SetParent(a, worldPositionStays: false);
        Assert.Equal(anchored, item.AnchoredPosition);
        Assert.Equal(0.5f, item.LocalScale.X, 4);
        AssertRect(new RectF(50 + (anchored.X / 2f), 50 - (anchored.Y / 2f), 12.5f, 12.5f), item.ScreenRect(960));
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenWithPaddingSpacingAndAlignment()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform row = Ui.Box(canvas, "row", 0, 0, 400, 100);
        var h = row.Add<HorizontalLayoutGroup>();
        // The padding leaves 380 x 90 units inside the row. Centred in that height, a 40 high item
        // starts at 5 + (90 - 40) / 2 = 30.
        h.Padding = new RectOffset(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleRight;
        RectTransform[] items = [Ui.Box(row, "1", 0, 0, 50, 40), Ui.Box(row, "2", 0, 0, 60, 40)];
        RectTransform column = Ui.Box(canvas, "column", 0, 200, 100, 400);
        var v = column.Add<VerticalLayoutGroup>();
        v.Spacing = 10;
        RectTransform[] cells = [Ui.Box(column, "a", 0, 0, 100, 30), Ui.Box(column, "b", 0, 0, 100, 30)];
        RectTransform grid = Ui.Box(canvas, "grid", 0, 700, 230, 300);
        var g = grid.Add<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        // The children are made 1 x 1 so that the 50 x 25 pixels expected below can only come from
        // CellSize.
        RectTransform[] gridCells = [.. Enumerable.Range(0, 3).Select(i => Ui.Box(grid, $"g{i}", 0, 0, 1, 1))];
        t.Host.Step();

        // Row: 50 + 20 + 60 = 130 wide, right-aligned inside 380: starts at 10 + 250.
        AssertRect(new RectF(260 / 2f, 30 / 2f, 25, 20), items[0].ScreenRect(960));
        Assert.Equal(330 / 2f, items[1].ScreenRect(960).X, 3);
        Assert.Equal(30 / 2f, items[1].ScreenRect(960).Y, 3);
        Assert.Equal(200 / 2f, cells[0].ScreenRect(960).Y, 3);
        Assert.Equal(240 / 2f, cells[1].ScreenRect(960).Y, 3);

        // Grid: two columns fit 230; the third cell starts the second row.
        AssertRect(new RectF(110 / 2f, 700 / 2f, 50, 25), gridCells[1].ScreenRect(960));
        AssertRect(new RectF(0, 760 / 2f, 50, 25), gridCells[2].ScreenRect(960));

        // A child turned off leaves its place to the next one.
        items[0].SceneObject.SetActive(false);
        t.Host.Step();
        Assert.Equal((10 + 380 - 60) / 2f, items[1].ScreenRect(960).X, 3);
    }

    [Theory]
    [InlineData("group resized", true)]
    [InlineData("child resized", true)]
    [InlineData("child's pivot", false)] // placed again, the child keeps its rectangle
    [InlineData("parent resized", true)]
    public void A_group_is_placed_again_when_a_size_or_pivot_it_reads_changes(string edit, bool moves)
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform holder = Ui.Box(canvas, "holder", 0, 0, 500, 200);
        RectTransform row = Ui.Box(holder, "row", 0, 0, 400, 100);
        // Stretched anchors with a zero size delta make the row as large as its holder, so a
        // change of the holder reaches the group although no value of the row itself is written.
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = Vector2.One;
        row.SizeDelta = Vector2.Zero;
        var h = row.Add<HorizontalLayoutGroup>();
        h.ChildAlignment = TextAnchor.MiddleRight;
        RectTransform[] items = [Ui.Box(row, "1", 0, 0, 50, 40), Ui.Box(row, "2", 0, 0, 60, 40)];
        // The starting rectangles are taken once layout has had a few frames to settle, so that a
        // later difference comes from the edit alone.
        t.Host.StepFrames(3);
        RectF[] before = [.. items.Select(i => i.ScreenRect(960))];

        switch (edit)
        {
            case "group resized": row.SizeDelta = new Vector2(-100, 0); break;
            case "child resized": items[1].SizeDelta = new Vector2(90, 40); break;
            // Taken alone, a new pivot at an unchanged anchored position would shift the child by
            // half its height. Its rectangle stays the same only if the group places it again.
            case "child's pivot": items[0].Pivot = new Vector2(0f, 0.5f); break;
            case "parent resized": holder.SizeDelta = new Vector2(300, 200); break;
            default: throw new ArgumentOutOfRangeException(nameof(edit), edit, null);
        }

        t.Host.Step();
        // Copied into an array before Rebuild runs; a lazy query would read the rebuilt rectangles
        // and compare them with themselves. Equality then shows that the frame alone had already
        // done all that an explicit rebuild does.
        RectF[] placed = [.. items.Select(i => i.ScreenRect(960))];
        h.Rebuild();
        Assert.Equal(items.Select(i => i.ScreenRect(960)), placed);
        Assert.Equal(moves, !before.SequenceEqual(placed));
    }

    /// <summary>
    /// Compares each field to two decimals, which absorbs the float error that scaling brings.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        /// <summary>
        /// Nearness gives no usable hash, and vectors that count as equal must share one, so all
        /// get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
