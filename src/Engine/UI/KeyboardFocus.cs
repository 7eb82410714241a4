using Engine.Drawing;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The keyboard's way through the interface: Tab and Shift+Tab move a focus among the buttons and
/// toggles the pointer could press right now, in reading order (rows from the top, each from the
/// left); Enter or Space presses the focused one as a tap at its middle would, with every pointer
/// event the tap gives. A widget counts while it is active, interactable (itself and every alpha
/// group above) and is what a press at its middle would reach: one covered by another panel, behind
/// a dialog's dimming, on the parking layer, clipped away, under a canvas that takes no pointer or
/// under an alpha group that blocks without being interactable is skipped. The focus is drawn as a
/// ring around the widget once a key moved it; a press of any pointer button hides it.
/// </summary>
public sealed class KeyboardFocus : IFrameStep
{
    /// <summary>Pixels between a widget's edge and its ring, filled by the halo.</summary>
    public const float RingGap = 3f;

    /// <summary>The ring's thickness in pixels.</summary>
    public const float RingThickness = 3f;

    private readonly UiSystem m_ui;
    private readonly List<Selectable> m_found = [];
    private readonly List<(Selectable Widget, RectF Rect)> m_order = [];
    private readonly FocusRing m_ring = new();

    internal KeyboardFocus(UiSystem ui) => m_ui = ui;

    private Selectable? m_current;
    private bool m_shown;

    /// <summary>The focused widget, or null; kept while the ring is hidden, so Tab goes on from it.</summary>
    public Selectable? Current
    {
        get => m_current;
        private set
        {
            if (m_current != value)
            {
                m_current = value;
                m_ui.World.MarkChanged();   // the ring moves with it
            }
        }
    }

    /// <summary>True while the ring is drawn: a key moved the focus since the pointer was last pressed.</summary>
    public bool Shown
    {
        get => m_shown;
        private set
        {
            if (m_shown != value)
            {
                m_shown = value;
                m_ui.World.MarkChanged();
            }
        }
    }

    /// <summary>The ring's colour.</summary>
    public Color RingColor { get; set; } = new(47, 111, 219);

    /// <summary>The thin line between the ring and the widget, which keeps the ring apart from a widget of its own colour.</summary>
    public Color HaloColor { get; set; } = Color.White;

    /// <summary>Hides the ring, as a pointer press does: for a part of the interface that takes the keys itself (a board's cursor).</summary>
    public void Hide() => Shown = false;

    /// <summary>The widgets the focus can reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        m_ui.Traverse(null);
        Collect();
        return [.. m_order.Select(static o => o.Widget)];
    }

    /// <summary>Moves the focus to the next reachable widget (the previous one with <paramref name="back"/>) and shows it.</summary>
    public void Move(bool back)
    {
        m_ui.Traverse(null);
        Collect();
        Shown = true;
        if (m_order.Count == 0)
        {
            Current = null;
            return;
        }

        int at = m_order.FindIndex(o => o.Widget == Current);
        int next = at < 0 ? (back ? m_order.Count - 1 : 0) : (at + (back ? m_order.Count - 1 : 1)) % m_order.Count;
        Current = m_order[next].Widget;
    }

    /// <summary>The input step: a pointer press hides the ring; Tab moves the focus; Enter or Space presses it.</summary>
    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        InputState input = world.Input;
        IReadOnlyList<InputEvent> events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputEventKind.PointerDown)
            {
                Shown = false;
            }
        }

        // A field being edited takes the keys; a scene with its pointer off takes none here.
        PointerDispatcher pointer = m_ui.Pointer;
        if (!pointer.Enabled || pointer.Focused is not null)
        {
            return;
        }

        bool alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
        bool control = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (alt || control)
        {
            return;
        }

        if (input.IsKeyPressedOrRepeated(Key.Tab))
        {
            Move(back: input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift));
            input.ConsumeKey(Key.Tab);
            return;
        }

        Key press = input.IsKeyPressed(Key.Enter) ? Key.Enter : input.IsKeyPressed(Key.KeypadEnter) ? Key.KeypadEnter : input.IsKeyPressed(Key.Space) ? Key.Space : Key.None;
        if (press == Key.None || !Shown || Current is null)
        {
            return;
        }

        m_ui.Traverse(null);
        if (ReachableRect(Current, world.ScreenHeight) is not { } rect)
        {
            Current = null;
            return;
        }

        input.ConsumeKey(press);
        pointer.TapAt(world, rect.Center);
    }

    /// <summary>Draws the ring over the frame just drawn; a focused widget no longer reachable loses the focus.</summary>
    internal void DrawRing(World world)
    {
        if (Current is null)
        {
            return;
        }

        if (ReachableRect(Current, world.ScreenHeight) is not { } rect)
        {
            Current = null;
            return;
        }

        if (!Shown)
        {
            return;
        }

        // Whole pixels, so the ring's sides are as thick as each other at any size: the halo fills
        // the gap, the ring lies outside it, both round about a rounded widget's corners.
        float radius = CornerRadius(Current, rect, world.ScreenHeight);
        m_ring.Band(world.Display, rect, radius, 0, (int)RingGap, HaloColor);
        m_ring.Band(world.Display, rect, radius, (int)RingGap, (int)RingThickness, RingColor);
    }

    /// <summary>
    /// The corners' radius in pixels of a widget whose shape is a sliced sprite over its whole
    /// rectangle (its target graphic, its own image, or an image of a child, such as a toggle's
    /// ring): such a sprite rounds its corners across its border (cards, pills and buttons do),
    /// which is drawn as many canvas units wide. 0 for any other widget, whose shape is not known.
    /// </summary>
    internal static float CornerRadius(Selectable widget, RectF rect, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (Shape(widget.TargetGraphic as Image, rect, screenHeight) is { } target)
        {
            return target;
        }

        if (Shape(widget.SceneObject.GetComponent<Image>(), rect, screenHeight) is { } own)
        {
            return own;
        }

        foreach (SceneObject child in widget.SceneObject.Children)
        {
            if (Shape(child.GetComponent<Image>(), rect, screenHeight) is { } part)
            {
                return part;
            }
        }

        return 0f;
    }

    // The corner radius of a sliced image drawn over the rectangle (to a pixel); null for another image.
    private static float? Shape(Image? image, RectF rect, float screenHeight)
    {
        if (image is not { Type: ImageType.Sliced, Sprite: { } sprite })
        {
            return null;
        }

        RectF face = image.RectTransform.ScreenRect(screenHeight);
        if (MathF.Abs(face.X - rect.X) > 1f || MathF.Abs(face.Y - rect.Y) > 1f || MathF.Abs(face.Right - rect.Right) > 1f || MathF.Abs(face.Bottom - rect.Bottom) > 1f)
        {
            return null;
        }

        float border = MathF.Min(MathF.Min(sprite.Border.X, sprite.Border.Y), MathF.Min(sprite.Border.Z, sprite.Border.W));
        return MathF.Max(0f, border * image.RectTransform.WorldScale.X);
    }

    /// <summary>The widget's rectangle on screen when a press at its middle reaches it now; null otherwise.</summary>
    private RectF? ReachableRect(Selectable widget, float screenHeight)
    {
        if (widget is not IPointerClickHandler || !widget.IsActiveAndEnabled || widget.IsDestroyRequested || !widget.IsInteractable())
        {
            return null;
        }

        RectF rect = RectTransform.Of(widget.SceneObject).ScreenRect(screenHeight);
        if ((rect.Width <= 0f || rect.Height <= 0f) && widget.TargetGraphic is { } graphic)
        {
            rect = graphic.RectTransform.ScreenRect(screenHeight);
        }

        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }

        SceneObject? hit = m_ui.Raycast(rect.Center, out _)?.SceneObject;
        return PointerDispatcher.FindHandler<IPointerClickHandler>(hit) == widget.SceneObject ? rect : null;
    }

    private void Collect()
    {
        m_found.Clear();
        m_order.Clear();
        IReadOnlyList<SceneObject> roots = m_ui.World.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Find(roots[i]);
        }

        float screenHeight = m_ui.World.ScreenHeight;
        foreach (Selectable widget in m_found)
        {
            if (ReachableRect(widget, screenHeight) is { } rect)
            {
                m_order.Add((widget, rect));
            }
        }

        // Reading order: a widget whose middle lies within the height of the first of a row joins
        // that row; rows from the top, each row from the left.
        m_order.Sort(static (a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        int start = 0;
        while (start < m_order.Count)
        {
            RectF first = m_order[start].Rect;
            int end = start + 1;
            while (end < m_order.Count && m_order[end].Rect.Center.Y <= first.Y + first.Height)
            {
                end++;
            }

            m_order.Sort(start, end - start, Comparer<(Selectable Widget, RectF Rect)>.Create(static (a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            start = end;
        }
    }

    private void Find(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.Layer == Layers.Parking)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable { IsActiveAndEnabled: true } widget)
            {
                m_found.Add(widget);
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Find(children[i]);
        }
    }

    /// <summary>The ring, drawn after the scene.</summary>
    internal sealed class RingStep(KeyboardFocus owner) : IFrameStep
    {
        public void Run(World world) => owner.DrawRing(world);
    }
}
