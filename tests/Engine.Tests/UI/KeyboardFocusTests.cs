using Engine.Drawing;
using Engine.InputSystem;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.UI;

public sealed class KeyboardFocusTests
{
    private static readonly Color Ring = new(1, 2, 3);

    [Fact]
    public void TabGoesInReadingOrderAmongWhatThePointerCouldPressAndShiftTabGoesBack()
    {
        using var t = Ui.Host();
        Scene s = Build();
        KeyboardFocus focus = t.World.Ui.Focus;
        t.Host.Step();

        // "low" is a little lower than "right" but in its row, so it comes first; the widgets that
        // are switched off, not interactable, under a non-interactable group or one the pointer
        // passes through, covered, parked or clipped away are never reached.
        Assert.Equal(["low", "right", "toggle", "bottom"], focus.Reachable().Select(w => w.SceneObject.Name));
        Assert.Null(focus.Current);

        string Next(bool back = false)
        {
            if (back)
            {
                t.Host.KeyDown(Key.LeftShift);
            }

            t.Host.TapKey(Key.Tab);
            if (back)
            {
                t.Host.KeyUp(Key.LeftShift);
            }

            Assert.False(t.World.Input.IsKeyPressed(Key.Tab));
            return focus.Current!.SceneObject.Name;
        }

        Assert.Equal(["low", "right", "toggle", "bottom", "low"], new[] { Next(), Next(), Next(), Next(), Next() });
        Assert.Equal(["bottom", "toggle"], new[] { Next(back: true), Next(back: true) });

        // The cover going away puts its widget back in its place in the order.
        s.Cover.SceneObject.SetActive(false);
        Assert.Equal("covered", Next());
        Assert.Equal("bottom", Next());
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.KeypadEnter, true)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.A, false)]
    public void EnterOrSpacePressesTheFocusedWidgetAsATapWould(Key key, bool presses)
    {
        using var t = Ui.Host();
        Scene s = Build();
        t.Host.Step();
        int clicks = 0;
        var recorder = s.Right.SceneObject.AddComponent<Recorder>();
        s.Right.OnClick.AddListener(() => clicks++);

        // Nothing focused yet: the key presses nothing.
        t.Host.TapKey(key);
        Assert.Equal(0, clicks);

        t.Host.TapKey(Key.Tab);
        t.Host.TapKey(Key.Tab);
        t.Host.TapKey(key);
        Assert.Equal(presses ? 1 : 0, clicks);
        Assert.Equal(presses ? ["right:enter", "right:down", "right:up", "right:click", "right:exit"] : [], recorder.Log);

        // Used by the focus, the key is not seen again later in the frame.
        Assert.Equal(!presses, t.World.Input.IsKeyPressed(key));

        // The toggle flips as a tap flips it.
        t.Host.TapKey(Key.Tab);
        t.Host.TapKey(key);
        Assert.Equal(presses, s.Toggle.IsOn);
    }

    [Fact]
    public void TheRingIsDrawnAroundTheFocusOnlyOnceAKeyMovedItAndAPointerPressHidesIt()
    {
        using var t = Ui.Host();
        Scene s = Build();
        KeyboardFocus focus = t.World.Ui.Focus;
        focus.RingColor = Ring;
        t.Host.Step();
        Assert.Empty(Rings(t));

        t.Host.TapKey(Key.Tab);
        RectF low = RectTransform.Of(s.Low.SceneObject).ScreenRect(t.World.ScreenHeight);
        RectF ring = Assert.Single(Rings(t));
        Assert.True(ring.X < low.X && ring.Y < low.Y && ring.Right > low.Right && ring.Bottom > low.Bottom, $"{ring} is not around {low}");
        Assert.True(ring.X > low.X - 10f && ring.Bottom < low.Bottom + 10f, $"{ring} is not close around {low}");

        // A press anywhere hides it; Enter then presses nothing; the next Tab goes on from "low".
        int clicks = 0;
        s.Low.OnClick.AddListener(() => clicks++);
        t.Host.Tap(5, 5, PointerButton.Right);
        Assert.Empty(Rings(t));
        Assert.False(focus.Shown);
        t.Host.TapKey(Key.Enter);
        Assert.Equal(0, clicks);
        t.Host.TapKey(Key.Tab);
        Assert.Equal(s.Right, focus.Current);
        Assert.Single(Rings(t));

        // A widget that stops being reachable loses the focus and its ring.
        s.Right.Interactable = false;
        t.Host.Step();
        Assert.Empty(Rings(t));
        Assert.Null(focus.Current);
    }

    [Fact]
    public void AFieldBeingEditedKeepsTabAndSpace()
    {
        using var t = Ui.Host();
        Scene s = Build();
        RectTransform canvas = RectTransform.Of(s.Low.SceneObject.Parent!);
        InputField field = Ui.ImageBox(canvas, "field", 100, 1500, 600, 100).SceneObject.AddComponent<InputField>();
        t.Host.Step();
        RectF at = RectTransform.Of(field.SceneObject).ScreenRect(t.World.ScreenHeight);
        t.Host.Tap(at.Center.X, at.Center.Y);
        t.Host.TapKey(Key.Tab);
        Assert.Null(t.World.Ui.Focus.Current);
    }

    /// <summary>
    /// A 300 x 120 button (150 x 60 pixels) faced by a sliced sprite, and the radius its ring's
    /// corners go round in pixels: the sprite's border in canvas units, at most half the button's
    /// height; 0, a square ring, for a simple image or a face that is not the button's rectangle.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Sliced, 40, 0, 20)]
    [InlineData(ImageType.Sliced, 30, 0, 15)]
    [InlineData(ImageType.Sliced, 90, 0, 30)]
    [InlineData(ImageType.Simple, 40, 0, 0)]
    [InlineData(ImageType.Sliced, 0, 0, 0)]
    [InlineData(ImageType.Sliced, 40, 20, 0)]
    public void TheRingGoesRoundARoundedButtonsCornersAtOneDistance(ImageType type, float border, float faceInset, int radius)
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Image face = Ui.ImageBox(canvas, "button", 100, 150, 300, 120);
        var button = face.SceneObject.AddComponent<Button>();
        face.Sprite = new Sprite(Texture.FromPixels("face", 4, 4, new byte[64]), new RectF(0, 0, 4, 4), new System.Numerics.Vector4(border));
        face.Type = type;
        Sprite sprite = face.Sprite;
        if (faceInset > 0f)
        {
            // The face drawn by a smaller image inside the button's plain rectangle.
            face.Type = ImageType.Simple;
            Image inner = Ui.ImageBox(face.RectTransform, "inner", faceInset, faceInset, 300 - (2 * faceInset), 120 - (2 * faceInset));
            inner.Sprite = sprite;
            inner.Type = type;
            inner.RaycastTarget = false;
            face.Sprite = null;
            button.TargetGraphic = inner;
        }

        t.World.Ui.Focus.RingColor = Ring;
        t.Host.Step();
        t.Host.TapKey(Key.Tab);
        Assert.Same(button, t.World.Ui.Focus.Current);

        // The ring's bounds are the same either way: 6 pixels out, on whole pixels.
        DrawCommand[] ring = [.. t.Host.Display.Commands.ToArray().Where(c => c.Color == Ring)];
        RectF at = RectTransform.Of(button.SceneObject).ScreenRect(t.World.ScreenHeight);
        float gap = KeyboardFocus.RingGap, thick = KeyboardFocus.RingThickness, out6 = gap + thick;
        Assert.Equal(new RectF(at.X - out6, at.Y - out6, at.Width + (2 * out6), at.Height + (2 * out6)), Bounds(ring));
        if (radius == 0)
        {
            Assert.Equal(DrawCommandKind.OutlineRect, Assert.Single(ring).Kind);
            return;
        }

        // Four corners of the radius plus the distance out, cut from one ring texture, and four sides between them.
        DrawCommand[] corners = [.. ring.Where(c => c.Kind == DrawCommandKind.Sprite)];
        Assert.Equal(4, corners.Length);
        int side = radius + (int)out6;
        int sides = (at.Width + (2 * out6) > 2 * side ? 2 : 0) + (at.Height + (2 * out6) > 2 * side ? 2 : 0);
        Assert.Equal(sides, ring.Count(c => c.Kind == DrawCommandKind.FillRect));
        Assert.All(corners, c => Assert.Equal((side, side), (c.Rect.Width, c.Rect.Height)));
        Assert.Single(corners.Select(c => c.Texture).Distinct());

        // Along the corner's diagonal, the texture is the ring between radius + gap and radius + gap
        // + thickness from the widget's corner centre, and clear inside and outside it.
        Texture texture = corners[0].Texture!;
        float centre = side;
        float Alpha(float distance)
        {
            int p = (int)(centre - (distance / MathF.Sqrt(2f)));
            return texture.Rgba![(((p * texture.Width) + p) * 4) + 3];
        }

        Assert.Equal(255, Alpha(radius + gap + (thick / 2f)));
        Assert.Equal(0, Alpha(radius + gap - 1.5f));
        Assert.Equal(0, Alpha(radius + gap + thick + 1.5f));

        // The halo fills the gap round the same corners.
        DrawCommand[] halo = [.. t.Host.Display.Commands.ToArray().Where(c => c.Color == t.World.Ui.Focus.HaloColor && c.Kind == DrawCommandKind.Sprite && c.Texture != sprite.Texture)];
        Assert.Equal(4, halo.Length);
        Assert.All(halo, c => Assert.Equal(radius + (int)gap, c.Rect.Width));
    }

    [Fact]
    public void AToggleTakesTheShapeOfTheRoundedRingItsChildDrawsOverIt()
    {
        // As the board's mode switches are built: a ring image over the whole toggle and a smaller face inside.
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform box = Ui.Box(canvas, "switch", 100, 150, 170, 170);
        Toggle toggle = box.Add<Toggle>();
        var sprite = new Sprite(Texture.FromPixels("card", 4, 4, new byte[64]), new RectF(0, 0, 4, 4), new System.Numerics.Vector4(24));
        Image ring = Ui.ImageBox(box, "Ring", 0, 0, 170, 170);
        ring.Sprite = sprite;
        ring.Type = ImageType.Sliced;
        ring.RaycastTarget = false;
        Image face = Ui.ImageBox(box, "Face", 10, 10, 150, 150);
        face.Sprite = sprite;
        face.Type = ImageType.Sliced;
        toggle.Graphic = ring;

        t.World.Ui.Focus.RingColor = Ring;
        t.Host.Step();
        t.Host.TapKey(Key.Tab);
        Assert.Same(toggle, t.World.Ui.Focus.Current);
        DrawCommand[] corners = [.. t.Host.Display.Commands.ToArray().Where(c => c.Color == Ring && c.Kind == DrawCommandKind.Sprite)];
        Assert.Equal(4, corners.Length);
        Assert.All(corners, c => Assert.Equal(12 + (int)(KeyboardFocus.RingGap + KeyboardFocus.RingThickness), c.Rect.Width));
    }

    private static RectF Bounds(IEnumerable<DrawCommand> commands)
    {
        float left = commands.Min(c => c.Rect.X), top = commands.Min(c => c.Rect.Y);
        return new RectF(left, top, commands.Max(c => c.Rect.Right) - left, commands.Max(c => c.Rect.Bottom) - top);
    }

    private static IEnumerable<RectF> Rings(TestHost t) =>
        t.Host.Display.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.OutlineRect && c.Color == Ring).Select(c => c.Rect);

    private static Scene Build()
    {
        RectTransform canvas = Ui.Canvas();
        Button Add(string name, float x, float y, RectTransform? parent = null) =>
            Ui.ImageBox(parent ?? canvas, name, x, y, 300, 120).SceneObject.AddComponent<Button>();

        Button right = Add("right", 600, 100);
        Button low = Add("low", 100, 150);
        Button bottom = Add("bottom", 100, 900);
        Toggle toggle = Ui.ImageBox(canvas, "toggle", 400, 500, 120, 120).SceneObject.AddComponent<Toggle>();
        Add("off", 100, 1200).Interactable = false;
        Add("disabled", 500, 1200).Enabled = false;
        RectTransform group = Ui.Box(canvas, "group", 0, 1300, 1080, 200);
        group.Add<AlphaGroup>().Interactable = false;
        Add("grouped", 100, 0, group);
        RectTransform passing = Ui.Box(canvas, "passing", 0, 1750, 1080, 150);
        passing.Add<AlphaGroup>().BlocksPointer = false;
        Add("passed through", 100, 0, passing);
        Add("parked", 700, 1400).SceneObject.Layer = Layers.Parking;
        RectTransform clip = Ui.Box(canvas, "clip", 0, 1600, 200, 100);
        clip.Add<RectMask>();
        Add("clipped", 400, 0, clip);
        Add("covered", 100, 700);

        // A panel above covering one widget, as a dialog's dimming covers what lies below.
        RectTransform above = Ui.Canvas("Above", order: 10);
        Image cover = Ui.ImageBox(above, "cover", 0, 650, 1080, 200);
        return new Scene(low, right, toggle, cover);
    }

    private sealed record Scene(Button Low, Button Right, Toggle Toggle, Image Cover);
}
