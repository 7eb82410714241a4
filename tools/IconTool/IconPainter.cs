using Engine.Drawing;

namespace IconTool;

/// <summary>
/// Draws the program's icon: a finished level on the game's board, in the level panel's colours:
/// the slate frame, the light grid, white cells, blue filled squares and, where the cells are large
/// enough to show them, grey crosses in the empty cells.
/// </summary>
public static class IconPainter
{
    public static readonly Color Frame = Color.FromHex("#5A6478");
    public static readonly Color Grid = Color.FromHex("#C5CCDD");
    public static readonly Color Cell = Color.FromHex("#FFFFFF");
    public static readonly Color Filled = Color.FromHex("#2F6FDB");
    public static readonly Color Cross = Color.FromHex("#8A93A8");

    /// <summary>The grid between cells of two or three pixels: lighter, or the lines would outweigh the picture.</summary>
    public static readonly Color FineGrid = Color.FromHex("#E2E6EE");

    // Edges are sampled 4 x 4 per pixel, as the game's other sprites are.
    private const int Samples = 4;

    // Below these widths (in pixels) a cell shows its square edge to edge and no crosses: a rounded
    // or inset square of a few pixels only blurs.
    private const int InsetFromCell = 12;
    private const int CrossFromCell = 20;
    private const int FullGridFromCell = 4;

    /// <summary>The icon as RGBA bytes, rows from the top.</summary>
    /// <param name="size">The icon's width and height in pixels.</param>
    /// <param name="picture">The level's picture, line by line: true for a filled cell.</param>
    public static byte[] Paint(int size, bool[,] picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int cells = picture.GetLength(0);
        if (picture.GetLength(1) != cells)
        {
            throw new ArgumentException("the picture must be square", nameof(picture));
        }

        IconLayout layout = IconLayout.For(size, cells);
        var canvas = new Canvas(size);
        double left = layout.Left;
        double board = layout.Board;
        double radius = layout.Radius;
        double innerRadius = Math.Max(0, radius - layout.Frame);
        double innerLeft = left + layout.Frame;
        double innerSize = board - (2 * layout.Frame);
        bool InsideBoard(double x, double y) => InRoundedRect(x, y, innerLeft, innerLeft, innerSize, innerSize, innerRadius);

        canvas.Fill(layout.Left, layout.Left, layout.Board, layout.Board, Frame, (x, y) => InRoundedRect(x, y, left, left, board, board, radius));
        int c = layout.Cell;
        canvas.Fill(layout.Left, layout.Left, layout.Board, layout.Board, c >= FullGridFromCell ? Grid : FineGrid, InsideBoard);

        int inset = c >= InsetFromCell ? (int)Math.Round(c / 12.0, MidpointRounding.AwayFromZero) : 0;
        for (int line = 0; line < cells; line++)
        {
            for (int row = 0; row < cells; row++)
            {
                int x0 = layout.CellStart(row);
                int y0 = layout.CellStart(line);
                // The corner cells are cut by the board's round corners.
                canvas.Fill(x0, y0, c, c, Cell, InsideBoard);
                if (picture[line, row])
                {
                    // The game's filled square: the card shape, inset in its cell.
                    double side = c - (2 * inset);
                    double corner = inset > 0 ? side * 0.31 : 0;
                    double sx = x0 + inset;
                    double sy = y0 + inset;
                    canvas.Fill(x0, y0, c, c, Filled, (x, y) => InsideBoard(x, y) && InRoundedRect(x, y, sx, sy, side, side, corner));
                }
                else if (c >= CrossFromCell)
                {
                    // The game's cross: two round-ended strokes over the middle 3/8 of the cell.
                    double mid = c / 2.0;
                    double reach = c * 0.1875;
                    double half = c * 0.047;
                    double ax = x0 + mid - reach;
                    double bx = x0 + mid + reach;
                    double ay = y0 + mid - reach;
                    double by = y0 + mid + reach;
                    canvas.Fill(x0, y0, c, c, Cross, (x, y) =>
                        SegmentDistance(x, y, ax, ay, bx, by) <= half || SegmentDistance(x, y, bx, ay, ax, by) <= half);
                }
            }
        }

        return canvas.ToRgba();
    }

    private static bool InRoundedRect(double px, double py, double x, double y, double width, double height, double radius)
    {
        if (px < x || py < y || px > x + width || py > y + height)
        {
            return false;
        }

        double cx = Math.Clamp(px, x + radius, x + width - radius);
        double cy = Math.Clamp(py, y + radius, y + height - radius);
        double dx = px - cx;
        double dy = py - cy;
        return (dx * dx) + (dy * dy) <= radius * radius;
    }

    private static double SegmentDistance(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax;
        double dy = by - ay;
        double t = Math.Clamp((((px - ax) * dx) + ((py - ay) * dy)) / ((dx * dx) + (dy * dy)), 0, 1);
        double ex = px - (ax + (t * dx));
        double ey = py - (ay + (t * dy));
        return Math.Sqrt((ex * ex) + (ey * ey));
    }

    /// <summary>Premultiplied colour, one shape laid over another by its sampled coverage.</summary>
    private sealed class Canvas(int size)
    {
        private readonly double[] m_pixels = new double[size * size * 4];

        public void Fill(int x0, int y0, int width, int height, Color color, Func<double, double, bool> inside)
        {
            double r = color.R / 255.0;
            double g = color.G / 255.0;
            double b = color.B / 255.0;
            for (int y = Math.Max(0, y0); y < Math.Min(size, y0 + height); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(size, x0 + width); x++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            if (inside(x + ((sx + 0.5) / Samples), y + ((sy + 0.5) / Samples)))
                            {
                                hits++;
                            }
                        }
                    }

                    if (hits == 0)
                    {
                        continue;
                    }

                    double a = hits / (double)(Samples * Samples);
                    int i = ((y * size) + x) * 4;
                    m_pixels[i] = (r * a) + (m_pixels[i] * (1 - a));
                    m_pixels[i + 1] = (g * a) + (m_pixels[i + 1] * (1 - a));
                    m_pixels[i + 2] = (b * a) + (m_pixels[i + 2] * (1 - a));
                    m_pixels[i + 3] = a + (m_pixels[i + 3] * (1 - a));
                }
            }
        }

        public byte[] ToRgba()
        {
            byte[] rgba = new byte[m_pixels.Length];
            for (int i = 0; i < m_pixels.Length; i += 4)
            {
                double a = m_pixels[i + 3];
                rgba[i + 3] = ToByte(a);
                if (a > 0)
                {
                    rgba[i] = ToByte(m_pixels[i] / a);
                    rgba[i + 1] = ToByte(m_pixels[i + 1] / a);
                    rgba[i + 2] = ToByte(m_pixels[i + 2] / a);
                }
            }

            return rgba;
        }

        private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255, MidpointRounding.AwayFromZero), 0, 255);
    }
}
