using Engine.Drawing;

namespace Engine.Sdl;

/// <summary>
/// Puts a quad on whole pixels for SDL's software renderer. That renderer draws an axis-aligned
/// quad of one colour as a copy of a texture's rectangle, and it cuts the rectangles it is given
/// to whole pixels by dropping their fractions: the source from the texture coordinates times the
/// texture's size, the destination from the corners. Unsnapped, a slice one pixel short leaves a
/// seam, and a source a hair under its pixel reads the neighbouring one. Snapped, each edge lies
/// on its nearest pixel (so quads that meet still meet), and each texture coordinate is one whose
/// product with the size, as the renderer works it out in single precision, gives its pixel.
/// </summary>
internal static class PixelSnap
{
    /// <summary>
    /// The corners of <paramref name="rect"/> and of <paramref name="uv"/> (of a texture
    /// <paramref name="width"/> x <paramref name="height"/>) on whole pixels; false when the quad
    /// covers no whole pixel. A source of no size (the fills' white texel) is kept as it is: the
    /// renderer fills such a quad.
    /// </summary>
    public static bool TrySnap(RectF rect, RectF uv, float width, float height, out Corners position, out Corners texture)
    {
        float left = MathF.Round(rect.X), top = MathF.Round(rect.Y);
        float right = MathF.Round(rect.Right), bottom = MathF.Round(rect.Bottom);
        position = new Corners(left, top, right, bottom);
        texture = new Corners(uv.X, uv.Y, uv.Right, uv.Bottom);
        if (right <= left || bottom <= top)
        {
            return false;
        }

        if (uv.Width == 0f || uv.Height == 0f || width <= 0f || height <= 0f)
        {
            return true;
        }

        (float u0, float u1) = Span(uv.X, uv.Right, width);
        (float v0, float v1) = Span(uv.Y, uv.Bottom, height);
        texture = new Corners(u0, v0, u1, v1);
        return true;
    }

    // The coordinates of the pixels nearest the two ends, such that the renderer's products give
    // them: start * size the first pixel and a fraction, end * size - start * size the pixels
    // between and a fraction. A span that rounds to nothing keeps one pixel.
    private static (float Start, float End) Span(float start, float end, float size)
    {
        float first = MathF.Round(start * size), last = MathF.Round(end * size);
        if (last <= first)
        {
            last = first + 1f;
        }

        float s = Exact(first, size);
        float e = last / size;
        while ((e * size) - (s * size) < last - first)
        {
            e = MathF.BitIncrement(e);
        }

        return (s, e);
    }

    // The coordinate nearest pixel / size whose product with the size is the pixel itself, else
    // the least one above it, so that the product's whole part is the pixel.
    private static float Exact(float pixel, float size)
    {
        float s = pixel / size;
        float up = s, down = s;
        for (int k = 0; k < 4 && s * size != pixel; k++)
        {
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
            if (up * size == pixel)
            {
                return up;
            }

            if (down >= 0f && down * size == pixel)
            {
                return down;
            }
        }

        while (s * size < pixel)
        {
            s = MathF.BitIncrement(s);
        }

        return s;
    }

    /// <summary>The top left and bottom right corners of a quad.</summary>
    public readonly record struct Corners(float Left, float Top, float Right, float Bottom);
}
