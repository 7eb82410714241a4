using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The placement of an interface object: a rectangle inside its parent's rectangle, given by
/// anchors (fractions of the parent), a pivot (a fraction of itself), a size beyond the anchors
/// and a position from the anchors, plus a local scale and rotation. Coordinates grow to the
/// right and upwards; world space is window pixels with the origin at the bottom left.
/// </summary>
/// <remarks>
/// The computed rectangle and world matrix are cached and recomputed only after something that
/// feeds them changed (this transform, an ancestor, the parent, the sibling order), so a steady
/// frame costs no layout work.
/// </remarks>
[ComponentName("Engine.RectTransform")]
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 m_anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 m_anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 m_pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 m_anchoredPosition;

    [SerializeField]
    private Vector2 m_sizeDelta = new(100f, 100f);

    [SerializeField]
    private float m_localZ;

    [SerializeField]
    private Vector3 m_localScale = Vector3.One;

    [SerializeField]
    private float m_localRotation;

    private bool m_dirty = true;
    private Vector2 m_size;
    private Vector2 m_localPosition;
    private Matrix3x2 m_localToWorld = Matrix3x2.Identity;

    /// <summary>Raised after the computed size changed (layout groups listen).</summary>
    internal event Action<RectTransform>? SizeChanged;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => Set(ref m_anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => Set(ref m_anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set => Set(ref m_pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition;
        set => Set(ref m_anchoredPosition, value);
    }

    /// <summary>The size beyond the distance between the anchors (the plain size when they meet).</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            if (m_sizeDelta != value)
            {
                m_sizeDelta = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - (m_sizeDelta * m_pivot);
        set
        {
            Vector2 offsetMax = OffsetMax;
            m_sizeDelta = offsetMax - value;
            m_anchoredPosition = value + (m_sizeDelta * m_pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + (m_sizeDelta * (Vector2.One - m_pivot));
        set
        {
            Vector2 offsetMin = OffsetMin;
            m_sizeDelta = value - offsetMin;
            m_anchoredPosition = offsetMin + (m_sizeDelta * m_pivot);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set => Set(ref m_localScale, value);
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set => Set(ref m_localRotation, value);
    }

    /// <summary>The pivot in the parent's space (its pivot at the origin).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            EnsureUpToDate();
            return new Vector3(m_localPosition, m_localZ);
        }

        set
        {
            EnsureUpToDate();
            m_anchoredPosition += new Vector2(value.X, value.Y) - m_localPosition;
            m_localZ = value.Z;
            MarkDirty();
        }
    }

    /// <summary>The pivot in world space (window pixels, y up).</summary>
    public Vector3 Position
    {
        get
        {
            EnsureUpToDate();
            Vector2 p = Vector2.Transform(Vector2.Zero, m_localToWorld);
            return new Vector3(p, WorldZ());
        }

        set
        {
            Matrix3x2 parentToWorld = ParentToWorld();
            Matrix3x2.Invert(parentToWorld, out Matrix3x2 worldToParent);
            Vector2 local = Vector2.Transform(new Vector2(value.X, value.Y), worldToParent);
            RectTransform? parent = ParentRect;
            LocalPosition = new Vector3(local, value.Z - (parent?.WorldZ() ?? 0f));
        }
    }

    /// <summary>The rectangle in local space: its lower left corner relative to the pivot, and its size.</summary>
    public Vector2 RectMin
    {
        get
        {
            EnsureUpToDate();
            return -m_pivot * m_size;
        }
    }

    /// <summary>The computed size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureUpToDate();
            return m_size;
        }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            EnsureUpToDate();
            return m_localToWorld;
        }
    }

    /// <summary>The scale from local units to window pixels (x and y, rotation ignored).</summary>
    public Vector2 WorldScale
    {
        get
        {
            EnsureUpToDate();
            return new Vector2(new Vector2(m_localToWorld.M11, m_localToWorld.M12).Length(), new Vector2(m_localToWorld.M21, m_localToWorld.M22).Length());
        }
    }

    /// <summary>The rectangle transform of the parent object, or null at a root of the interface.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The rectangle transform of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// A new object under <paramref name="parent"/> (on its layer) whose rectangle has its top left
    /// corner <paramref name="x"/> right of and <paramref name="y"/> below the parent's top left,
    /// anchored and pivoted there: the usual way to lay out an interface in code.
    /// </summary>
    public static RectTransform CreateChild(RectTransform parent, string name, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name, parent.SceneObject.World) { Layer = parent.SceneObject.Layer };
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.m_anchorMin = new Vector2(0f, 1f);
        rect.m_anchorMax = new Vector2(0f, 1f);
        rect.m_pivot = new Vector2(0f, 1f);
        rect.m_sizeDelta = new Vector2(width, height);
        rect.m_anchoredPosition = new Vector2(x, -y);
        rect.MarkDirty();
        return rect;
    }

    /// <summary>Sets both anchors and the size so the rectangle fills its parent with the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        EnsureUpToDate();
        Vector2 sizeDelta = m_sizeDelta;
        if (axis == 0)
        {
            sizeDelta.X = size - (m_size.X - m_sizeDelta.X);
        }
        else
        {
            sizeDelta.Y = size - (m_size.Y - m_sizeDelta.Y);
        }

        SizeDelta = sizeDelta;
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world position, rotation and scale;
    /// without, it keeps its anchored position, size, scale and rotation.
    /// </summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays = true)
    {
        if (!worldPositionStays)
        {
            SceneObject.SetParent(parent?.SceneObject);
            MarkDirty();
            return;
        }

        Matrix3x2 world = LocalToWorld;
        float worldZ = WorldZ();
        SceneObject.SetParent(parent?.SceneObject);
        MarkDirty();
        Matrix3x2 parentToWorld = ParentToWorld();
        Matrix3x2.Invert(parentToWorld, out Matrix3x2 worldToParent);
        Matrix3x2 local = world * worldToParent;
        float sx = new Vector2(local.M11, local.M12).Length();
        float rotation = MathF.Atan2(local.M12, local.M11);
        float det = (local.M11 * local.M22) - (local.M12 * local.M21);
        float sy = sx == 0f ? 0f : det / sx;
        m_localScale = new Vector3(sx, sy, m_localScale.Z);
        m_localRotation = rotation * 180f / MathF.PI;
        MarkDirty();
        LocalPosition = new Vector3(local.Translation, worldZ - (parent?.WorldZ() ?? 0f));
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        EnsureUpToDate();
        Vector2 min = -m_pivot * m_size;
        Vector2 max = min + m_size;
        corners[0] = Vector2.Transform(min, m_localToWorld);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), m_localToWorld);
        corners[2] = Vector2.Transform(max, m_localToWorld);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), m_localToWorld);
    }

    /// <summary>The bounding rectangle in window pixels, origin top left (the display list's space).</summary>
    public RectF ScreenRect(float screenHeight)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(minX, screenHeight - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>A window point (origin top left) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint, float screenHeight)
    {
        Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inverse);
        return Vector2.Transform(new Vector2(screenPoint.X, screenHeight - screenPoint.Y), inverse);
    }

    /// <summary>Whether a window point (origin top left) lies inside the rectangle, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, float screenHeight)
    {
        Vector2 local = ScreenToLocal(screenPoint, screenHeight);
        Vector2 min = RectMin;
        Vector2 max = min + m_size;
        return local.X >= min.X && local.X < max.X && local.Y >= min.Y && local.Y < max.Y;
    }

    /// <summary>Marks this transform and every one below it for recomputation.</summary>
    internal void MarkDirty()
    {
        MarkChanged();
        if (m_dirty)
        {
            return;
        }

        m_dirty = true;
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.MarkDirty();
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            MarkDirty();
        }
    }

    private float WorldZ()
    {
        float z = m_localZ;
        for (RectTransform? p = ParentRect; p is not null; p = p.ParentRect)
        {
            z += p.m_localZ;
        }

        return z;
    }

    private Matrix3x2 ParentToWorld() => ParentRect?.LocalToWorld ?? Matrix3x2.Identity;

    private void EnsureUpToDate()
    {
        if (!m_dirty)
        {
            return;
        }

        Vector2 oldSize = m_size;
        RectTransform? parent = ParentRect;
        Matrix3x2 parentToWorld = Matrix3x2.Identity;
        if (parent is not null)
        {
            parent.EnsureUpToDate();
            Vector2 parentSize = parent.m_size;
            Vector2 parentMin = -parent.m_pivot * parentSize;
            Vector2 anchorMinPos = parentMin + (parentSize * m_anchorMin);
            Vector2 anchorMaxPos = parentMin + (parentSize * m_anchorMax);
            m_size = anchorMaxPos - anchorMinPos + m_sizeDelta;
            m_localPosition = anchorMinPos + ((anchorMaxPos - anchorMinPos) * m_pivot) + m_anchoredPosition;
            parentToWorld = parent.m_localToWorld;
        }
        else
        {
            m_size = m_sizeDelta;
            m_localPosition = m_anchoredPosition;
        }

        Matrix3x2 local = Matrix3x2.CreateScale(m_localScale.X, m_localScale.Y)
            * Matrix3x2.CreateRotation(m_localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(m_localPosition);
        m_localToWorld = local * parentToWorld;
        m_dirty = false;
        if (oldSize != m_size)
        {
            SizeChanged?.Invoke(this);
        }
    }
}
