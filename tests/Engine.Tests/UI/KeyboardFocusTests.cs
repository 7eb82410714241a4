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
