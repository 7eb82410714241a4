/*
 * Checks the draw commands that UI images and canvases produce. A test builds a canvas on a test
 * host, sets properties, and calls Frame, which steps the host once and copies the display list,
 * so a change shows only in a frame taken after it. The canvas draws at half scale, so expected
 * rectangles are half the layout sizes, while source rectangles stay in texture pixels.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingTests
{
    private static DrawCommand[] Frame(Nonogram.Testing.TestHost t)
    {
        t.Host.Step();
        return t.Host.Display.Commands.ToArray();
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndAFilledOneShowsItsPart()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        var texture = Texture.FromPixels("panel", 30, 30, new byte[30 * 30 * 4]);
        Image sliced = Ui.ImageBox(canvas, "sliced", 0, 0, 200, 100);
        sliced.Sprite = Sprite.FromTexture(texture, new Vector4(10, 10, 10, 10));
        sliced.Type = ImageType.Sliced;
        // The parts come row by row, so index 0 is the top left corner, 4 the middle and 8 the
        // bottom right. The middle is 100 - 2 x 5 = 90 wide and 50 - 2 x 5 = 40 high.
        DrawCommand[] nine = [.. Frame(t).Where(c => c.Kind == DrawCommandKind.Sprite)];

        // Nine parts; at half scale a 10-pixel border is 5 window pixels; the middle stretches.
        Assert.Equal(9, nine.Length);
        Assert.Equal(new RectF(0, 0, 5, 5), nine[0].Rect);
        Assert.Equal(new RectF(0, 0, 10, 10), nine[0].Source);
        Assert.Equal(new RectF(5, 5, 90, 40), nine[4].Rect);
        Assert.Equal(new RectF(10, 10, 10, 10), nine[4].Source);
        Assert.Equal(new RectF(95, 45, 5, 5), nine[8].Rect);

        sliced.Type = ImageType.Filled;
        // Filling cuts the source along with the rectangle, so the picture is not squeezed: a
        // quarter of 100 is 25, and of 30 texture pixels 7.5. Origin 1 fills from the right, from
        // 100 - 25 = 75.
        sliced.FillAmount = 0.25f;
        DrawCommand fill = Frame(t).Single(c => c.Kind == DrawCommandKind.Sprite);
        Assert.Equal(new RectF(0, 0, 25, 50), fill.Rect);
        Assert.Equal(new RectF(0, 0, 7.5f, 30), fill.Source);
        sliced.FillOrigin = 1;
        Assert.Equal(new RectF(75, 0, 25, 50), Frame(t).Single(c => c.Kind == DrawCommandKind.Sprite).Rect);
    }

    /// <summary>
    /// The edges are rounded, not the size, with halves going to the even number: left 1.5 and top
    /// 2.5 become 2, right stays 12 and bottom 7.5 becomes 8. That makes the height 6, though the
    /// unrounded height is 5.
    /// </summary>
    [Fact]
    public void APixelPerfectCanvasDrawsOnWholePixels()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Ui.ImageBox(canvas, "img", 3, 5, 21, 10);
        Assert.Equal(new RectF(1.5f, 2.5f, 10.5f, 5f), Frame(t).Single(c => c.Kind == DrawCommandKind.FillRect).Rect);
        canvas.SceneObject.GetComponent<Canvas>()!.PixelPerfect = true;
        Assert.Equal(new RectF(2f, 2f, 10f, 6f), Frame(t).Single(c => c.Kind == DrawCommandKind.FillRect).Rect);
    }

    [Fact]
    public void ARawImageCarriesItsMaterialAndUvRect()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RawImage raw = Ui.Box(canvas, "raw", 0, 0, 100, 100).Add<RawImage>();
        raw.Texture = Texture.FromPixels("t", 8, 4, new byte[8 * 4 * 4]);
        raw.UvRect = new RectF(0.5f, 0f, 0.5f, 1f);
        var wipe = new Material(Material.CircleWipe);
        wipe.SetFloat(Material.RadiusName, 0.46f);
        raw.Material = wipe;
        DrawCommand c = Frame(t).Single(c => c.Kind == DrawCommandKind.Sprite);
        Assert.Same(wipe, c.Material);
        // The UV rectangle is in fractions of the 8 x 4 texture, so its right half starts at pixel
        // 4 and is 4 wide.
        Assert.Equal(new RectF(4, 0, 4, 4), c.Source);

        wipe.FloatTo(Material.RadiusName, -0.1f, 1f).SetEase(Ease.Linear);
        t.Host.Advance(0.5, 0.125f);
        // Halfway from 0.46 to -0.1 is 0.18.
        Assert.Equal(0.18f, wipe.GetFloat(Material.RadiusName), 3);
    }

    /// <summary>
    /// The red value serves as each image's label, so the list of reds gives the drawing order.
    /// With order 10 the popup comes after the front canvas at 5, although its parent is at 0; with
    /// order 1 it falls between them. The image labelled 4 must not appear, as its canvas is
    /// disabled.
    /// </summary>
    [Fact]
    public void ANestedCanvasThatSortsItselfIsDrawnInItsOwnTurnAndASwitchedOffOneHides()
    {
        using var t = Ui.Host();
        RectTransform back = Ui.Canvas("back", order: 0);
        RectTransform front = Ui.Canvas("front", order: 5);
        Ui.ImageBox(front, "frontImage", 0, 0, 10, 10).Color = new Color(2, 0, 0);
        Ui.ImageBox(back, "backImage", 0, 0, 10, 10).Color = new Color(1, 0, 0);
        RectTransform popup = Ui.Box(back, "popup", 0, 0, 10, 10);
        Canvas nested = popup.Add<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Ui.ImageBox(popup, "popupImage", 0, 0, 10, 10).Color = new Color(3, 0, 0);
        RectTransform hidden = Ui.Box(back, "hidden", 0, 0, 10, 10);
        hidden.Add<Canvas>().Enabled = false;
        Ui.ImageBox(hidden, "hiddenImage", 0, 0, 10, 10).Color = new Color(4, 0, 0);

        Assert.Equal([1, 2, 3], Frame(t).Where(c => c.Kind == DrawCommandKind.FillRect).Select(c => (int)c.Color.R));
        nested.SortingOrder = 1;
        Assert.Equal([1, 3, 2], Frame(t).Where(c => c.Kind == DrawCommandKind.FillRect).Select(c => (int)c.Color.R));
    }
}
