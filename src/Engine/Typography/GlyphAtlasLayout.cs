namespace Engine.Typography;

/// <summary>
/// Lays glyph bitmaps out in rows on one atlas that holds every one of them, each with a clear
/// margin of <c>padding</c> pixels around it: the narrowest power-of-two width (from 64) at which
/// the rows fit in a square, the height cut to what the rows use.
/// </summary>
public static class GlyphAtlasLayout
{
    /// <summary>
    /// Places the glyphs of sizes <paramref name="sizes"/>, writing the top-left corner of each
    /// bitmap (inside its margin) to <paramref name="at"/>; returns the atlas size.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<(int X, int Y)> at)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        if (at.Length < sizes.Length)
        {
            throw new ArgumentException("There must be a place for every glyph.", nameof(at));
        }

        long area = 0;
        int widest = 0;
        foreach ((int w, int h) in sizes)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(w, nameof(sizes));
            ArgumentOutOfRangeException.ThrowIfNegative(h, nameof(sizes));
            area += (long)(w + (2 * padding)) * (h + (2 * padding));
            widest = Math.Max(widest, w + (2 * padding));
        }

        int width = 64;
        while (width < widest || (long)width * width < area)
        {
            width *= 2;
        }

        while (true)
        {
            int height = Rows(sizes, padding, width, at);
            if (height <= width)
            {
                return (width, Math.Max(1, height));
            }

            width *= 2;
        }
    }

    // Fills rows left to right; a row is as tall as its tallest glyph. Returns the height used.
    private static int Rows(ReadOnlySpan<(int Width, int Height)> sizes, int padding, int width, Span<(int X, int Y)> at)
    {
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i].Width + (2 * padding);
            int h = sizes[i].Height + (2 * padding);
            if (x + w > width)
            {
                x = 0;
                y += row;
                row = 0;
            }

            at[i] = (x + padding, y + padding);
            x += w;
            row = Math.Max(row, h);
        }

        return y + row;
    }
}
