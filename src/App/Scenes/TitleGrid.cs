using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using VarnokFramework.UI;

namespace App.Scenes;

/// <summary>
/// Draws the title and a grid of cells; a cell fills when the pointer is held over it, so a tap
/// and a drag across cells both fill, and hovering never does.
/// </summary>
public sealed class TitleGrid : Renderer
{
    public const int Size = 5;
    public const string Title = "Nonogram";

    public static readonly Color Background = Palette.Paper;
    public static readonly Color EmptyCell = Color.White;
    public static readonly Color FilledCell = Palette.Filled;
    public static readonly Color GridLine = Color.FromHex("#5A5A5A");
    public static readonly Color TitleColour = Palette.Ink;

    private readonly bool[] m_filled = new bool[Size * Size];
    private Font? m_titleFont;
    private float m_titleSize = -1f;
    private float m_titleWidth;

    public Font? Font { get; set; }

    public bool IsFilled(int row, int column) => m_filled[(row * Size) + column];

    /// <summary>The grid's square, centred, nine tenths of the narrower side, a little below the middle.</summary>
    public RectF GridRect
    {
        get
        {
            World world = SceneObject.World;
            float side = Math.Min(world.ScreenWidth, world.ScreenHeight) * 0.9f;
            return new RectF((world.ScreenWidth - side) / 2f, ((world.ScreenHeight - side) / 2f) + (world.ScreenHeight * 0.05f), side, side);
        }
    }

    public RectF CellRect(int row, int column)
    {
        RectF grid = GridRect;
        float cell = grid.Width / Size;
        return new RectF(grid.X + (column * cell), grid.Y + (row * cell), cell, cell);
    }

    protected override void Update()
    {
        InputState input = SceneObject.World.Input;
        // Pressed covers a press and release inside one frame, so a quick click still fills.
        if (!input.PointerHeld && !input.PointerPressed)
        {
            return;
        }

        RectF grid = GridRect;
        if (!grid.Contains(input.PointerPosition))
        {
            return;
        }

        float cell = grid.Width / Size;
        int column = Math.Clamp((int)((input.PointerPosition.X - grid.X) / cell), 0, Size - 1);
        int row = Math.Clamp((int)((input.PointerPosition.Y - grid.Y) / cell), 0, Size - 1);
        m_filled[(row * Size) + column] = true;
    }

    public override void Draw(DisplayList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        World world = SceneObject.World;
        list.FillRect(new RectF(0, 0, world.ScreenWidth, world.ScreenHeight), Background);

        if (Font is not null)
        {
            float size = world.ScreenWidth / 8f;
            float width = TitleWidth(Font, size);
            var box = new RectF((world.ScreenWidth - width) / 2f, world.ScreenHeight * 0.08f, width, Font.Metrics.LineHeight(size));
            list.Text(Font, Title, new System.Numerics.Vector2(box.X, box.Y), size, TitleColour, box);
        }

        for (int row = 0; row < Size; row++)
        {
            for (int column = 0; column < Size; column++)
            {
                RectF r = CellRect(row, column);
                list.FillRect(r, IsFilled(row, column) ? FilledCell : EmptyCell);
                list.OutlineRect(r, GridLine, 2f);
            }
        }

        list.OutlineRect(GridRect, GridLine, 4f);
    }

    /// <summary>The title's width at a size, measured again only when the font or the window width changes.</summary>
    private float TitleWidth(Font font, float size)
    {
        if (size != m_titleSize || font != m_titleFont)
        {
            m_titleFont = font;
            m_titleSize = size;
            m_titleWidth = 0f;
            foreach (char c in Title)
            {
                m_titleWidth += font.Metrics.Advance(c, size);
            }
        }

        return m_titleWidth;
    }
}
