using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object inside its rectangle (less the padding), aligned by
/// <see cref="ChildAlignment"/>. Children are anchored at the group's top left. The placement is
/// redone in the layout phase only after the group, its rectangle or a child's size or activity
/// changed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField]
    private RectOffset m_padding;

    [SerializeField]
    private TextAnchor m_childAlignment;

    private readonly List<RectTransform> m_children = [];
    private bool m_dirty = true;
    private int m_signature;

    public RectOffset Padding
    {
        get => m_padding;
        set
        {
            m_padding = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => m_childAlignment;
        set
        {
            m_childAlignment = value;
            SetDirty();
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Asks for the children to be placed again in the next layout phase.</summary>
    public void SetDirty() => m_dirty = true;

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        m_children.Clear();
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveSelf && !child.IsDestroyRequested && child.GetComponent<RectTransform>() is { } rect)
            {
                m_children.Add(rect);
            }
        }

        Arrange(m_children, RectTransform.Size);
        m_signature = Signature();
        m_dirty = false;
    }

    /// <summary>Places the children when asked to, or when <paramref name="mayHaveMoved"/> and what the placement reads changed.</summary>
    internal bool RunIfDirty(bool mayHaveMoved)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (!m_dirty && (!mayHaveMoved || Signature() == m_signature))
        {
            return false;
        }

        Rebuild();
        return true;
    }

    /// <summary>Places <paramref name="children"/> in a rectangle of <paramref name="size"/>.</summary>
    protected abstract void Arrange(List<RectTransform> children, Vector2 size);

    /// <summary>Puts a child's top left corner at (x, y) below and right of the group's top left.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        Vector2 pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + (pivot.X * size.X), -(y + ((1f - pivot.Y) * size.Y)));
    }

    /// <summary>The offset that aligns a block of <paramref name="used"/> inside <paramref name="available"/> along one axis.</summary>
    protected float Align(int axis, float available, float used)
    {
        int index = axis == 0 ? (int)m_childAlignment % 3 : (int)m_childAlignment / 3;
        return index switch
        {
            0 => 0f,
            1 => (available - used) / 2f,
            _ => available - used,
        };
    }

    protected override void OnEnable()
    {
        UiSystem.For(SceneObject.World).AddLayoutGroup(this);
        SetDirty();
    }

    protected override void OnDisable() => UiSystem.For(SceneObject.World).RemoveLayoutGroup(this);

    /// <summary>What the placement depends on; a change of it re-runs the placement.</summary>
    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Size);
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            hash.Add(child.ActiveSelf);
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                hash.Add(rect.SizeDelta);
                hash.Add(rect.Pivot);
            }
        }

        return hash.ToHashCode();
    }
}
