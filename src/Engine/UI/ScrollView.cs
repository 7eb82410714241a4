using System.Numerics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a clipping viewport by dragging and by the wheel, kept
/// within the content's bounds. The viewport clips drawing and the pointer (it carries a
/// <see cref="RectMask"/>, added when missing).
/// </summary>
[ComponentName("Engine.ScrollView")]
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField]
    private RectTransform? m_content;

    [SerializeField]
    private RectTransform? m_viewport;

    [SerializeField]
    private bool m_horizontal;

    [SerializeField]
    private bool m_vertical = true;

    [SerializeField]
    private float m_scrollSensitivity = 40f;

    private Vector2 m_dragStartContent;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => m_content;
        set => m_content = value;
    }

    /// <summary>The clipping area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform Viewport
    {
        get => m_viewport ?? RectTransform.Of(SceneObject);
        set => m_viewport = value;
    }

    public bool Horizontal
    {
        get => m_horizontal;
        set => m_horizontal = value;
    }

    public bool Vertical
    {
        get => m_vertical;
        set => m_vertical = value;
    }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity
    {
        get => m_scrollSensitivity;
        set => m_scrollSensitivity = value;
    }

    public bool IsDragging { get; private set; }

    /// <summary>0 at the top (or left), 1 at the bottom (or right) of the scroll range.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            Vector2 range = Range();
            Vector2 offset = Offset();
            return new Vector2(range.X > 0f ? -offset.X / range.X : 0f, range.Y > 0f ? offset.Y / range.Y : 0f);
        }

        set
        {
            Vector2 range = Range();
            SetOffset(new Vector2(-value.X * range.X, value.Y * range.Y));
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (m_content is null)
        {
            return;
        }

        IsDragging = true;
        m_dragStartContent = m_content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (m_content is null || !IsDragging)
        {
            return;
        }

        // Pointer pixels to canvas units; screen y grows downwards, canvas y upwards.
        Vector2 scale = Viewport.WorldScale;
        Vector2 moved = eventData.Position - eventData.PressPosition;
        Vector2 delta = new(scale.X > 0f ? moved.X / scale.X : 0f, scale.Y > 0f ? -moved.Y / scale.Y : 0f);
        SetOffset(m_dragStartContent + delta);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (m_content is null)
        {
            return;
        }

        // The wheel away from the user shows what is above.
        float amount = eventData.ScrollDelta.Y * m_scrollSensitivity;
        Vector2 offset = Offset();
        if (m_vertical)
        {
            offset.Y -= amount;
        }
        else if (m_horizontal)
        {
            offset.X += amount;
        }

        SetOffset(offset);
    }

    protected override void Awake()
    {
        if (Viewport.SceneObject.GetComponent<RectMask>() is null)
        {
            Viewport.SceneObject.AddComponent<RectMask>();
        }
    }

    /// <summary>How far the content can move: its size beyond the viewport's.</summary>
    private Vector2 Range()
    {
        if (m_content is null)
        {
            return Vector2.Zero;
        }

        Vector2 view = Viewport.Size;
        Vector2 content = m_content.Size;
        return new Vector2(MathF.Max(0f, content.X - view.X), MathF.Max(0f, content.Y - view.Y));
    }

    /// <summary>
    /// The content's anchored position: (0, 0) is the rest position, where content anchored and
    /// pivoted at its top left lines up with the viewport's top left.
    /// </summary>
    private Vector2 Offset() => m_content?.AnchoredPosition ?? Vector2.Zero;

    private void SetOffset(Vector2 offset)
    {
        if (m_content is null)
        {
            return;
        }

        Vector2 range = Range();
        Vector2 current = Offset();
        Vector2 clamped = new(
            m_horizontal ? Math.Clamp(offset.X, -range.X, 0f) : current.X,
            m_vertical ? Math.Clamp(offset.Y, 0f, range.Y) : current.Y);
        if (clamped != current)
        {
            m_content.AnchoredPosition = clamped;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
