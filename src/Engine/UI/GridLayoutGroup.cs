/*
 * Works out a grid from the number of children and the space inside the padding, then hands Place
 * an offset and the shared cell size for each child. Arrange settles the columns first, because
 * the rows, the aligned start and each child's cell follow from them. Each property setter ends in
 * SetDirty.
 */
using System.Numerics;
using Engine.Templates;

namespace Engine.UI;

/// <summary>Places the children in cells of one size, row by row from the top left.</summary>
[ComponentName("Engine.GridLayoutGroup")]
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    private Vector2 m_cellSize = new(100f, 100f);

    [SerializeField]
    private Vector2 m_spacing;

    [SerializeField]
    private GridConstraint m_constraint;

    [SerializeField]
    private int m_constraintCount = 2;

    public Vector2 CellSize
    {
        get => m_cellSize;
        set
        {
            m_cellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => m_spacing;
        set
        {
            m_spacing = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => m_constraint;
        set
        {
            m_constraint = value;
            SetDirty();
        }
    }

    public int ConstraintCount
    {
        get => m_constraintCount;
        set
        {
            // Arrange divides by this count for a fixed row count, so zero must not get in.
            m_constraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    protected override void Arrange(List<RectTransform> children, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(children);
        int n = children.Count;
        if (n == 0)
        {
            return;
        }

        RectOffset p = Padding;
        Vector2 inner = new(size.X - p.Horizontal, size.Y - p.Vertical);
        // With n - 1 gaps for n cells, one spacing is added to the width: 320 with cells of 100
        // and spacing 10 gives 330 / 110 = 3. A fixed row count is an upper limit: 5 children in 4
        // rows give 2 columns, hence 3 rows.
        int columns = m_constraint switch
        {
            GridConstraint.FixedColumnCount => m_constraintCount,
            GridConstraint.FixedRowCount => (n + m_constraintCount - 1) / m_constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((inner.X + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X))),
        };
        // Capped at the number of children, so a short row is aligned by the width it really uses.
        columns = Math.Clamp(columns, 1, n);
        int rows = (n + columns - 1) / columns;
        float usedX = (columns * m_cellSize.X) + ((columns - 1) * m_spacing.X);
        float usedY = (rows * m_cellSize.Y) + ((rows - 1) * m_spacing.Y);
        float startX = p.Left + Align(0, inner.X, usedX);
        float startY = p.Top + Align(1, inner.Y, usedY);
        for (int i = 0; i < n; i++)
        {
            int col = i % columns;
            int row = i / columns;
            Place(children[i], startX + (col * (m_cellSize.X + m_spacing.X)), startY + (row * (m_cellSize.Y + m_spacing.Y)), m_cellSize);
        }
    }
}
