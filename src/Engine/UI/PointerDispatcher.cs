using System.Numerics;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns the frame's input events, in order, into widget events. The left button is one touch: a
/// widget is entered only while it is held (on the press, or when the held pointer moves onto it),
/// so hovering enters nothing and a drag enters each widget once, also those a quick mouse passes
/// over between two reports (the way is walked in steps of a pixel); releasing exits everything. The
/// other buttons press, release and click (press and release on the same widget) without entering
/// or dragging; <see cref="PointerEventData.Button"/> says which. A press and release inside one
/// frame still click. Events go to the nearest object, from the hit graphic up, that has a live
/// component taking them. Typed characters and editing keys go to the focused field.
/// </summary>
public sealed class PointerDispatcher : IFrameStep
{
    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public const float DragThreshold = 8f;

    private readonly UiSystem m_ui;
    private readonly PointerEventData m_data = new();
    private readonly List<SceneObject> m_hovered = [];
    private readonly List<SceneObject> m_chain = [];
    private readonly SceneObject?[] m_otherPress = new SceneObject?[Enum.GetValues<PointerButton>().Length];
    private readonly SceneObject?[] m_otherClick = new SceneObject?[Enum.GetValues<PointerButton>().Length];
    private SceneObject? m_clickTarget;
    private bool m_touching;
    private bool m_hitsStale;

    internal PointerDispatcher(UiSystem ui) => m_ui = ui;

    /// <summary>The input field that takes typed characters, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The objects the held pointer is inside, innermost first.</summary>
    public IReadOnlyList<SceneObject> Hovered => m_hovered;

    public PointerEventData EventData => m_data;

    /// <summary>False while every event-system object of the scene is disabled.</summary>
    public bool Enabled => EventSystemsEnabled > 0 || EventSystemsLive == 0;

    internal int EventSystemsLive { get; set; }

    internal int EventSystemsEnabled { get; set; }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        InputState input = world.Input;
        if (Focused is not null && (!Focused.IsActiveAndEnabled || Focused.IsDestroyRequested))
        {
            SetFocus(null);
        }

        if (Enabled)
        {
            IReadOnlyList<InputEvent> events = input.Events;
            m_hitsStale = true;
            for (int i = 0; i < events.Count; i++)
            {
                Dispatch(world, events[i]);
            }
        }

        if (Focused is not null)
        {
            Focused.HandleInput(input);
        }
    }

    /// <summary>Gives the keyboard to a field (null: to nobody); the field that loses it ends its edit.</summary>
    public void SetFocus(InputField? field)
    {
        if (Focused == field)
        {
            return;
        }

        InputField? old = Focused;
        Focused = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
    }

    /// <summary>
    /// A tap at a window point as the touch gives one: the press and the release there, with their
    /// enter, exit and click; nothing while the touch is held. The pointer's own position stays.
    /// </summary>
    internal void TapAt(World world, Vector2 position)
    {
        if (m_touching)
        {
            return;
        }

        Vector2 was = m_data.Position;
        m_hitsStale = true;
        Press(world, HitAt(position), position);
        Release(HitAt(position));
        m_data.Position = was;
        m_data.Delta = Vector2.Zero;
    }

    internal static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject o)
        where T : class
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy && !c.IsDestroyRequested;

    private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.IsDestroyRequested)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                World world = target.World;
                long changes = world.ChangeCount;
                try
                {
                    call(handler, m_data);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    EngineLog.Exception(ex);
                }

                // Whatever moves, hides or shows a target marks the world changed; a handler that
                // changed nothing (a cell already marked) leaves the targets as they were.
                m_hitsStale |= world.ChangeCount != changes;
            }
        }
    }

    private void Dispatch(World world, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when e.Button == PointerButton.Left:
                Press(world, HitAt(e.Position), e.Position);
                break;
            case InputEventKind.PointerUp when e.Button == PointerButton.Left:
                if (m_touching)
                {
                    // Released away from the last move: the held pointer got there over what lies between.
                    if (e.Position != m_data.Position)
                    {
                        Vector2 last = m_data.Position;
                        MoveHeld(e.Position);
                        m_data.Position = last;
                    }

                    Release(HitAt(e.Position));
                }

                break;
            case InputEventKind.PointerDown:
                PressOther(e.Button, HitAt(e.Position), e.Position);
                break;
            case InputEventKind.PointerUp:
                ReleaseOther(e.Button, HitAt(e.Position), e.Position);
                break;
            case InputEventKind.PointerMove when m_touching:
                MoveHeld(e.Position);
                UpdateDrag(e.Position);
                break;
            case InputEventKind.PointerMove:
                m_data.Delta = e.Position - m_data.Position;
                m_data.Position = e.Position;
                break;
            case InputEventKind.Wheel:
                m_data.ScrollDelta = e.Wheel;
                Execute<IScrollHandler>(FindHandler<IScrollHandler>(HitAt(e.Position)), static (h, ev) => h.OnScroll(ev));
                m_data.ScrollDelta = Vector2.Zero;
                break;
            default:
                break;
        }
    }

    /// <summary>The object hit at a point; the pointer targets are walked again once a handler may have changed the scene.</summary>
    private SceneObject? HitAt(Vector2 position)
    {
        if (m_hitsStale)
        {
            m_ui.Traverse(null);
            m_hitsStale = false;
        }

        SceneObject? hit = m_ui.Raycast(position, out _)?.SceneObject;
        m_data.Delta = position - m_data.Position;
        m_data.Position = position;
        m_data.Hit = hit;
        m_data.Button = PointerButton.Left;
        return hit;
    }

    /// <summary>
    /// The held pointer moving to <paramref name="to"/>: every widget on the straight way from its
    /// last position is entered (and left) in the order passed, as a finger's dense samples would,
    /// however far a mouse went between two of its reports. The event data ends at the new point
    /// with the whole move as its delta.
    /// </summary>
    private void MoveHeld(Vector2 to)
    {
        Vector2 move = to - m_data.Position;
        var path = new PointerPath(m_data.Position, to);
        bool narrowed = false;
        for (int i = 1; i < path.Steps; i++)
        {
            // Only the targets near the rest of the way are tested at each point; after a handler
            // that changed the scene (a mark, a panel opened) the targets are walked again.
            if (m_hitsStale || !narrowed)
            {
                if (m_hitsStale)
                {
                    m_ui.Traverse(null);
                    m_hitsStale = false;
                }

                m_ui.NarrowHits(path.RestFrom(i));
                narrowed = true;
            }

            Vector2 p = path[i];
            SceneObject? hit = m_ui.RaycastNarrowed(p, out _)?.SceneObject;
            if (hit != (m_hovered.Count > 0 ? m_hovered[0] : null))
            {
                m_data.Delta = p - m_data.Position;
                m_data.Position = p;
                m_data.Hit = hit;
                UpdateHover(hit);
            }
        }

        UpdateHover(HitAt(to));
        m_data.Delta = move;
    }

    private void PressOther(PointerButton button, SceneObject? hit, Vector2 position)
    {
        SceneObject? down = FindHandler<IPointerDownHandler>(hit);
        m_otherClick[(int)button] = FindHandler<IPointerClickHandler>(hit);
        m_otherPress[(int)button] = down ?? m_otherClick[(int)button];
        WithButton(button, position, () => Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e)));
    }

    private void ReleaseOther(PointerButton button, SceneObject? hit, Vector2 position)
    {
        SceneObject? press = m_otherPress[(int)button];
        SceneObject? click = m_otherClick[(int)button];
        m_otherPress[(int)button] = null;
        m_otherClick[(int)button] = null;
        WithButton(button, position, () =>
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (click is not null && FindHandler<IPointerClickHandler>(hit) == click)
            {
                Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
            }
        });
    }

    /// <summary>Runs the calls with the event data telling of another button, then restores the touch's.</summary>
    private void WithButton(PointerButton button, Vector2 position, Action calls)
    {
        SceneObject? press = m_data.PointerPress;
        Vector2 pressPosition = m_data.PressPosition;
        m_data.Button = button;
        m_data.PointerPress = m_otherPress[(int)button];
        m_data.PressPosition = position;
        try
        {
            calls();
        }
        finally
        {
            m_data.Button = PointerButton.Left;
            m_data.PointerPress = press;
            m_data.PressPosition = pressPosition;
        }
    }

    private void Press(World world, SceneObject? hit, Vector2 position)
    {
        m_touching = true;
        m_data.PressPosition = position;
        m_data.PressTime = world.Clock.RealTime;
        m_data.Dragging = false;
        UpdateHover(hit);

        SceneObject? field = FindHandler<InputField>(hit);
        SetFocus(field?.GetComponent<InputField>());

        SceneObject? down = FindHandler<IPointerDownHandler>(hit);
        m_clickTarget = FindHandler<IPointerClickHandler>(hit);
        m_data.PointerPress = down ?? m_clickTarget;
        Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        m_data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void UpdateDrag(Vector2 position)
    {
        SceneObject? drag = m_data.PointerDrag;
        if (drag is null)
        {
            return;
        }

        if (!m_data.Dragging && Vector2.Distance(position, m_data.PressPosition) >= DragThreshold)
        {
            m_data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));

            // A drag taken by something else (a scroll view around a button) ends the press there.
            if (m_data.PointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                m_data.PointerPress = null;
                m_clickTarget = null;
            }
        }

        if (m_data.Dragging)
        {
            Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(SceneObject? hit)
    {
        SceneObject? press = m_data.PointerPress;
        Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (m_clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == m_clickTarget)
        {
            Execute<IPointerClickHandler>(m_clickTarget, static (h, e) => h.OnPointerClick(e));
        }

        if (m_data.Dragging)
        {
            Execute<IEndDragHandler>(m_data.PointerDrag, static (h, e) => h.OnEndDrag(e));
        }

        m_data.PointerPress = null;
        m_data.PointerDrag = null;
        m_data.Dragging = false;
        m_clickTarget = null;
        m_touching = false;
        UpdateHover(null);
    }

    private void UpdateHover(SceneObject? hit)
    {
        m_chain.Clear();
        for (SceneObject? o = hit; o is not null; o = o.Parent)
        {
            m_chain.Add(o);
        }

        for (int i = 0; i < m_hovered.Count; i++)
        {
            SceneObject old = m_hovered[i];
            if (!m_chain.Contains(old))
            {
                Execute<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            }
        }

        // Outermost first, as a finger reaches the board before the cell.
        for (int i = m_chain.Count - 1; i >= 0; i--)
        {
            SceneObject now = m_chain[i];
            if (!m_hovered.Contains(now))
            {
                Execute<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
            }
        }

        m_hovered.Clear();
        m_hovered.AddRange(m_chain);
    }
}
