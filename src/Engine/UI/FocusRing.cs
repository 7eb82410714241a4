using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Draws the keyboard focus ring's bands outside a widget: square, or with round corners that
/// follow a rounded widget's corners (their radius plus the distance out), so the ring keeps one
/// distance from the widget all round. Each round corner is a quarter of a ring texture made once
/// per pair of radii; the straight sides are rectangles, so they stay crisp.
/// </summary>
internal sealed class FocusRing
{
    // Samples per pixel along each axis, for the corners' smooth edges.
    private const int Samples = 4;

    private readonly Dictionary<(int Inner, int Outer), Texture> m_corners = [];

    /// <summary>
    /// A band <paramref name="thickness"/> pixels wide, <paramref name="outset"/> pixels outside
    /// <paramref name="rect"/> (on whole pixels), round about corners of <paramref name="radius"/>
    /// pixels (0 for a square widget).
    /// </summary>
    public void Band(DisplayList list, RectF rect, float radius, int outset, int thickness, Color color)
    {
        float o = outset + thickness;
        var outer = new RectF(
            MathF.Round(rect.X - o),
            MathF.Round(rect.Y - o),
            MathF.Round(rect.Width + (2f * o)),
            MathF.Round(rect.Height + (2f * o)));
        int r = (int)MathF.Round(MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        if (r <= 0)
        {
            // An outline's thickness lies inside its rectangle.
            list.OutlineRect(outer, color, thickness);
            return;
        }

        int side = r + outset + thickness;
        Texture corners = Corners(r + outset, side);
        list.Sprite(corners, new RectF(0, 0, side, side), new RectF(outer.X, outer.Y, side, side), color);
        list.Sprite(corners, new RectF(side, 0, side, side), new RectF(outer.Right - side, outer.Y, side, side), color);
        list.Sprite(corners, new RectF(0, side, side, side), new RectF(outer.X, outer.Bottom - side, side, side), color);
        list.Sprite(corners, new RectF(side, side, side, side), new RectF(outer.Right - side, outer.Bottom - side, side, side), color);

        float across = outer.Width - (2f * side);
        float down = outer.Height - (2f * side);
        if (across > 0f)
        {
            list.FillRect(new RectF(outer.X + side, outer.Y, across, thickness), color);
            list.FillRect(new RectF(outer.X + side, outer.Bottom - thickness, across, thickness), color);
        }

        if (down > 0f)
        {
            list.FillRect(new RectF(outer.X, outer.Y + side, thickness, down), color);
            list.FillRect(new RectF(outer.Right - thickness, outer.Y + side, thickness, down), color);
        }
    }

    // A white ring between the radii, centred in a square of twice the outer radius; its alpha is the coverage.
    private Texture Corners(int inner, int outer)
    {
        if (m_corners.TryGetValue((inner, outer), out Texture? made))
        {
            return made;
        }

        int size = 2 * outer;
        byte[] rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float dx = x + ((sx + 0.5f) / Samples) - outer;
                        float dy = y + ((sy + 0.5f) / Samples) - outer;
                        float d = MathF.Sqrt((dx * dx) + (dy * dy));
                        hits += d >= inner && d <= outer ? 1 : 0;
                    }
                }

                int i = ((y * size) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)((255 * hits) / (Samples * Samples));
            }
        }

        made = Texture.FromPixels($"focus-ring-{inner}-{outer}", size, size, rgba);
        m_corners[(inner, outer)] = made;
        return made;
    }
}
