using System.Numerics;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerTests
{
    private static Recorder Target(RectTransform parent, string name, float x, float y, float w, float h, List<string> log)
    {
        Image image = Ui.ImageBox(parent, name, x, y, w, h);
        Recorder r = image.SceneObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    /// <summary>Cells c0, c1, c2 side by side, 100 canvas units square.</summary>
    private static void ThreeCells(RectTransform canvas, List<string> log)
    {
        for (int i = 0; i < 3; i++)
        {
            Target(canvas, $"c{i}", i * 100, 0, 100, 100, log);
        }
    }

    [Fact]
    public void HoveringEntersNothingAndATapEntersPressesClicksAndExits()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Target(canvas, "a", 0, 0, 200, 200, log);
        t.Host.Step();

        t.Host.MovePointer(50, 50);
        t.Host.Step();
        t.Host.MovePointer(60, 60);
        t.Host.Step();
        Assert.Empty(log);

        t.Host.Tap(50, 50);
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click", "a:exit"], log);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameStillClick()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Target(canvas, "a", 0, 0, 200, 200, log);
        Button button = Ui.ImageBox(canvas, "b", 300, 0, 200, 200).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.Step();

        t.Host.Click(50, 50);
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click", "a:exit"], log);
        t.Host.Click(Ui.Px(400, 100).X, Ui.Px(400, 100).Y);
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, button.SceneObject.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void MovesArrivingInOneFrameEnterEveryCellTheyPassInOrder()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        ThreeCells(Ui.Canvas(), log);
        t.Host.Step();
        Vector2 c0 = Ui.Px(50, 50), c1 = Ui.Px(150, 50), c2 = Ui.Px(250, 50);
        t.Host.PointerDown(c0.X, c0.Y);
        t.Host.MovePointer(c1.X, c1.Y);
        t.Host.MovePointer(c2.X, c2.Y);
        t.Host.PointerUp();
        t.Host.Step();
        Assert.Equal(["c0:enter", "c1:enter", "c2:enter"], log.Where(e => e.EndsWith(":enter", StringComparison.Ordinal)));
        Assert.Equal(["c0:up", "c0:end", "c2:exit"], log.TakeLast(3));
    }

    [Theory]
    [InlineData(PointerButton.Right)]
    [InlineData(PointerButton.Middle)]
    public void OtherButtonsPressAndClickWithoutEnteringOrDragging(PointerButton other)
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Target(canvas, "a", 0, 0, 200, 200, log);
        Target(canvas, "b", 300, 0, 200, 200, log);
        Button button = Ui.ImageBox(canvas, "button", 0, 300, 200, 200).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.Step();

        string name = other.ToString();
        t.Host.Tap(50, 50, other);
        Assert.Equal(["a:down:" + name, "a:up:" + name, "a:click:" + name], log);

        // Pressed on one widget and released on another: up where it was pressed, no click.
        log.Clear();
        t.Host.PointerDown(50, 50, other);
        t.Host.Step();
        t.Host.MovePointer(Ui.Px(400, 100).X, Ui.Px(400, 100).Y);
        t.Host.Step();
        t.Host.PointerUp(other);
        t.Host.Step();
        Assert.Equal(["a:down:" + name, "a:up:" + name], log);

        // Held with the left button, the touch's press and drag go on undisturbed by the other button.
        log.Clear();
        t.Host.PointerDown(50, 50);
        t.Host.Click(50, 50, other);
        t.Host.PointerUp();
        t.Host.Step();
        Assert.Equal(["a:enter", "a:down", "a:down:" + name, "a:up:" + name, "a:click:" + name, "a:up", "a:click", "a:exit"], log);

        // A button widget answers the left button only.
        t.Host.Click(Ui.Px(100, 400).X, Ui.Px(100, 400).Y, other);
        Assert.Equal(0, clicks);
        t.Host.Click(Ui.Px(100, 400).X, Ui.Px(100, 400).Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragAcrossCellsEntersEachCellOnceAndClicksNone()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        ThreeCells(Ui.Canvas(), log);
        t.Host.Step();

        // Canvas units to pixels: half. Eight steps from cell 0 to cell 2 pass several frames in each.
        t.Host.Drag(Ui.Px(20, 50), Ui.Px(280, 50), steps: 12);
        Assert.Equal(["c0:enter", "c0:down", "c0:begin", "c0:drag"], log.Take(4));
        Assert.Equal(1, log.Count(e => e == "c1:enter"));
        Assert.Equal(1, log.Count(e => e == "c2:enter"));
        Assert.Equal(["c0:enter", "c1:enter", "c2:enter"], log.Where(e => e.EndsWith(":enter", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, e => e.EndsWith(":click", StringComparison.Ordinal));
        Assert.Equal(["c0:up", "c0:end", "c2:exit"], log.TakeLast(3));
    }

    [Fact]
    public void ReleasingOverAnotherWidgetIsNoClick()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Button a = Ui.ImageBox(canvas, "a", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        Button b = Ui.ImageBox(canvas, "b", 200, 0, 100, 100).SceneObject.AddComponent<Button>();
        a.OnClick.AddListener(() => log.Add("a"));
        b.OnClick.AddListener(() => log.Add("b"));
        t.Host.Step();

        t.Host.PointerDown(25, 25);
        t.Host.Step();
        t.Host.MovePointer(125, 25);
        t.Host.Step();
        t.Host.PointerUp();
        t.Host.Step();
        Assert.Empty(log);

        t.Host.Tap(125, 25);
        Assert.Equal(["b"], log);
    }

    public enum Cover
    {
        /// <summary>An alpha group that does not block lets the pointer through to the canvas beneath.</summary>
        PassThrough,

        /// <summary>A group that is not interactable still blocks, and nothing receives the press.</summary>
        NotInteractable,

        /// <summary>Hit-testing off on the top canvas: the one beneath gets it.</summary>
        HitTestingOff,

        /// <summary>The top canvas parked on layer 10 is neither drawn nor hit.</summary>
        Parked,
    }

    [Theory]
    [InlineData(Cover.PassThrough, "bottom")]
    [InlineData(Cover.NotInteractable, null)]
    [InlineData(Cover.HitTestingOff, "bottom")]
    [InlineData(Cover.Parked, "bottom")]
    public void ThePressGoesToTheTopmostAcceptingWidget(Cover cover, string? expected)
    {
        using var t = Ui.Host();
        var log = new List<string>();

        // Two overlapping canvases: the higher order is on top although it comes first in the hierarchy.
        RectTransform top = Ui.Canvas("topCanvas", order: 20);
        RectTransform bottom = Ui.Canvas("bottomCanvas", order: 10);
        Target(top, "top", 0, 0, 200, 200, log);
        Target(bottom, "bottom", 0, 0, 200, 200, log);
        AlphaGroup group = top.Add<AlphaGroup>();
        Canvas canvas = top.SceneObject.GetComponent<Canvas>()!;
        t.Host.Step();
        t.Host.Tap(50, 50);
        Assert.Equal(["top:enter", "top:down", "top:up", "top:click", "top:exit"], log);

        // Each cover changes who gets the press, and undoing it gives the press back to the top.
        for (int round = 0; round < 2; round++)
        {
            bool covered = round == 0;
            switch (cover)
            {
                case Cover.PassThrough:
                    group.BlocksPointer = !covered;
                    break;
                case Cover.NotInteractable:
                    group.Interactable = !covered;
                    break;
                case Cover.HitTestingOff:
                    canvas.HitTesting = !covered;
                    break;
                case Cover.Parked:
                    top.SceneObject.Layer = covered ? Layers.Parking : Layers.UI;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(cover));
            }

            log.Clear();
            t.Host.Tap(50, 50);
            string? receiver = covered ? expected : "top";
            Assert.Equal(receiver is null ? [] : [receiver + ":enter", receiver + ":down", receiver + ":up", receiver + ":click", receiver + ":exit"], log);
        }
    }

    [Fact]
    public void WithinOneCanvasTheLaterSiblingIsOnTopAndEventsBubbleToTheNearestHandler()
    {
        using var t = Ui.Host();
        var log = new List<string>();
        RectTransform canvas = Ui.Canvas();
        Target(canvas, "under", 0, 0, 200, 200, log);
        Recorder cell = Ui.Box(canvas, "cell", 0, 0, 200, 200).Add<Recorder>();
        cell.Log = log;
        Ui.ImageBox(cell.SceneObject.GetComponent<RectTransform>()!, "picture", 0, 0, 200, 200);
        t.Host.Step();
        t.Host.Tap(50, 50);
        Assert.Equal(["cell:enter", "cell:down", "cell:up", "cell:click", "cell:exit"], log);

        // Moved to the front of its siblings, the cell is drawn first and so lies beneath.
        log.Clear();
        cell.SceneObject.SetAsFirstSibling();
        t.Host.Tap(50, 50);
        Assert.Equal(["under:enter", "under:down", "under:up", "under:click", "under:exit"], log);
    }

    [Fact]
    public void AlphaMultipliesDownTheTreeAndTheParkingLayerIsNotDrawn()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform group = Ui.Box(canvas, "group", 0, 0, 400, 400);
        group.Add<AlphaGroup>().Alpha = 0.5f;
        RectTransform inner = Ui.Box(group, "inner", 0, 0, 400, 400);
        inner.Add<AlphaGroup>().Alpha = 0.5f;
        Ui.ImageBox(inner, "img", 0, 0, 100, 100).Color = new Color(255, 0, 0, 200);
        Ui.ImageBox(canvas, "parked", 0, 0, 100, 100).SceneObject.Layer = Layers.Parking;
        t.Host.Step();
        DrawCommand[] fills = [.. t.Host.Display.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.FillRect)];
        Assert.Single(fills);
        Assert.Equal(50, fills[0].Color.A);
    }

    [Fact]
    public void TheWheelScrollsAndADragMovesTheContentWithinItsBoundsAndClips()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform view = Ui.Box(canvas, "view", 0, 0, 400, 400);
        view.Add<Image>();
        ScrollView scroll = view.Add<ScrollView>();
        RectTransform content = Ui.Box(view, "content", 0, 0, 400, 1000);
        Ui.ImageBox(content, "item", 0, 500, 400, 100);
        scroll.Content = content;
        t.Host.Step();

        t.Host.MovePointer(100, 100);
        t.Host.Wheel(-2f);
        t.Host.Step();
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);

        // Dragging up by 100 pixels (200 units) shows more of what is below.
        t.Host.Drag(new Vector2(100, 150), new Vector2(100, 50), steps: 4);
        Assert.Equal(280f, content.AnchoredPosition.Y, 3);

        // It never goes past the end: 1000 - 400 = 600.
        t.Host.Drag(new Vector2(100, 190), new Vector2(100, 0), steps: 4);
        t.Host.Drag(new Vector2(100, 190), new Vector2(100, 0), steps: 4);
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);

        DrawCommand[] commands = t.Host.Display.Commands.ToArray();
        int push = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PushClip);
        Assert.True(push >= 0);
        Assert.Equal(new RectF(0, 0, 200, 200), commands[push].Rect);
        Assert.Equal(DrawCommandKind.PopClip, commands[^1].Kind);
    }

    [Fact]
    public void AToggleGroupKeepsOneOn()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        ToggleGroup group = canvas.Add<ToggleGroup>();
        var changes = new List<string>();
        Toggle[] toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            Image box = Ui.ImageBox(canvas, $"t{i}", i * 200, 0, 100, 100);
            Toggle toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = Ui.ImageBox(box.RectTransform, "check", 10, 10, 80, 80);
            toggle.Group = group;
            int index = i;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }

        t.Host.Step();
        Assert.Equal([true, false, false], toggles.Select(x => x.IsOn));

        t.Host.Tap(Ui.Px(450, 50).X, Ui.Px(450, 50).Y);
        Assert.Equal([false, false, true], toggles.Select(x => x.IsOn));
        Assert.Equal(["0:False", "2:True"], changes.Order());

        // Clicking the one that is on leaves it on.
        changes.Clear();
        t.Host.Tap(Ui.Px(450, 50).X, Ui.Px(450, 50).Y);
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[2].Graphic!.Enabled);
    }

    [Fact]
    public void ADisabledButtonIsTintedAndDoesNotClick()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        Image image = Ui.ImageBox(canvas, "b", 0, 0, 200, 200);
        Button button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        t.Host.Step();

        t.Host.PointerDown(50, 50);
        t.Host.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        t.Host.PointerUp();
        t.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, image.Tint);

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        t.Host.Tap(50, 50);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        button.OnClick.RemoveListener(Count);
        t.Host.Tap(50, 50);
        Assert.Equal(1, clicks);
    }
}
