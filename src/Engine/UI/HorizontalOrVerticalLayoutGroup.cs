/*
 * Arranges children in two passes over one list: the first settles each child's size and adds up
 * the length along the axis, the second places them one after another. The total must be known
 * before the first child is placed, since alignment turns it into the starting position.
 * Subclasses supply only the axis through Axis, and the setters of spacing and size control call
 * SetDirty.
 */
using System.Numerics;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Lines the children up along one axis with <see cref="Spacing"/> between them. With
/// <see cref="ChildControlSize"/> a child is sized along the axis to its preferred size (texts) and
/// across to the group's inner size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float m_spacing;

    [SerializeField]
    private bool m_childControlSize;

    public float Spacing
    {
        get => m_spacing;
        set
        {
            m_spacing = value;
            SetDirty();
        }
    }

    public bool ChildControlSize
    {
        get => m_childControlSize;
        set
        {
            m_childControlSize = value;
            SetDirty();
        }
    }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int Axis { get; }

    protected override void Arrange(List<RectTransform> children, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(children);
        int axis = Axis;
        RectOffset p = Padding;
        Vector2 inner = new(size.X - p.Horizontal, size.Y - p.Vertical);
        // Up to 64 sizes stay on the stack, which avoids an allocation per call; longer lists use
        // an array.
        Span<Vector2> sizes = children.Count <= 64 ? stackalloc Vector2[children.Count] : new Vector2[children.Count];
        float along = 0f;
        float across = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            Vector2 s = children[i].Size;
            if (m_childControlSize)
            {
                // Only a Text supplies a preferred size; a child without one keeps its own size
                // along the axis but is still stretched across.
                Text? text = children[i].SceneObject.GetComponent<Text>();
                if (axis == 0)
                {
                    s = new Vector2(text?.PreferredWidth ?? s.X, inner.Y);
                }
                else
                {
                    s = new Vector2(inner.X, text?.PreferredHeight ?? s.Y);
                }
            }

            sizes[i] = s;
            along += axis == 0 ? s.X : s.Y;
            across = MathF.Max(across, axis == 0 ? s.Y : s.X);
        }

        // Gaps lie only between children: three of 100 with spacing 10 take 320. Max keeps an
        // empty group from counting a negative gap.
        along += m_spacing * Math.Max(0, children.Count - 1);
        float pos = axis == 0 ? p.Left + Align(0, inner.X, along) : p.Top + Align(1, inner.Y, along);
        for (int i = 0; i < children.Count; i++)
        {
            Vector2 s = sizes[i];
            if (axis == 0)
            {
                // Across the axis each child is aligned by its own size, so children of different
                // heights can start at different offsets.
                Place(children[i], pos, p.Top + Align(1, inner.Y, s.Y), s);
                pos += s.X + m_spacing;
            }
            else
            {
                Place(children[i], p.Left + Align(0, inner.X, s.X), pos, s);
                pos += s.Y + m_spacing;
            }
        }
    }
}
