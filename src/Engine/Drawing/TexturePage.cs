namespace Engine.Drawing;

/// <summary>
/// The layout of one shared texture that a window backend fills with the small textures it draws
/// and with a white block for fills, so a frame that mixes sprites and fills binds one texture
/// instead of switching at nearly every command. (A software GL copies its whole sampler state
/// for every switch, tens of KiB each, and a board frame switched about two hundred times.)
/// Each texture keeps a one-pixel border that repeats, or clamps to, its own edges as the GL would
/// wrap a texture of its own, so filtered edges sample the same texels as before. Places are
/// handed out in shelves, left to right and top to bottom, and never reused: the backend sends a
/// texture the page cannot hold to a texture of its own.
/// </summary>
public sealed class TexturePage
{
    /// <summary>The white block's side; fills sample its middle, so filtering only ever reads white.</summary>
    public const int WhiteSide = 4;

    private int m_shelfX;
    private int m_shelfY;
    private int m_shelfHeight;

    public TexturePage(int width, int height, TextureEdges edges, int largestSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, WhiteSide);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, WhiteSide);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(largestSide);
        Width = width;
        Height = height;
        Edges = edges;
        LargestSide = largestSide;
        m_shelfX = WhiteSide;
        m_shelfHeight = WhiteSide;
    }

    public int Width { get; }

    public int Height { get; }

    public TextureEdges Edges { get; }

    /// <summary>Textures wider or taller than this stay on their own.</summary>
    public int LargestSide { get; }

    /// <summary>The part of the white block that fills draw from, in page pixels.</summary>
    public static RectF WhiteSource => new(1, 1, WhiteSide - 2, WhiteSide - 2);

    /// <summary>
    /// A place for a <paramref name="width"/> x <paramref name="height"/> texture: where its own
    /// pixels start (its border lies one pixel around). False when it is too large for the page
    /// or the page is full.
    /// </summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > LargestSide || height > LargestSide)
        {
            return false;
        }

        int w = width + 2, h = height + 2;
        if (m_shelfX + w > Width)
        {
            m_shelfY += m_shelfHeight;
            m_shelfX = 0;
            m_shelfHeight = 0;
        }

        if (w > Width || m_shelfY + h > Height)
        {
            return false;
        }

        x = m_shelfX + 1;
        y = m_shelfY + 1;
        m_shelfX += w;
        m_shelfHeight = Math.Max(m_shelfHeight, h);
        return true;
    }

    /// <summary>
    /// Whether a draw of <paramref name="source"/> (in the texture's pixels) reads only the texture
    /// and its border: a source reaching further would wrap into a neighbour on the page.
    /// </summary>
    public static bool Covers(RectF source, int width, int height)
    {
        float left = MathF.Min(source.X, source.X + source.Width), right = MathF.Max(source.X, source.X + source.Width);
        float top = MathF.Min(source.Y, source.Y + source.Height), bottom = MathF.Max(source.Y, source.Y + source.Height);
        return left >= 0f && top >= 0f && right <= width && bottom <= height;
    }

    /// <summary>The white block's pixels, four bytes a pixel.</summary>
    public static byte[] WhiteBlock()
    {
        byte[] white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        return white;
    }

    /// <summary>
    /// The texture's RGBA pixels with the one-pixel border around them, (width + 2) x
    /// (height + 2), written at one pixel up and left of the place <see cref="TryPlace"/> gave.
    /// </summary>
    public byte[] Bordered(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width} x {height}, got {rgba.Length}.", nameof(rgba));
        }

        int w = width + 2, h = height + 2;
        byte[] block = new byte[w * h * 4];
        for (int by = 0; by < h; by++)
        {
            int sy = Edge(by - 1, height);
            for (int bx = 0; bx < w; bx++)
            {
                int sx = Edge(bx - 1, width);
                rgba.Slice(((sy * width) + sx) * 4, 4).CopyTo(block.AsSpan(((by * w) + bx) * 4, 4));
            }
        }

        return block;
    }

    // The texel a coordinate one step outside the texture reads, as the GL's wrap mode picks it.
    private int Edge(int i, int size) => i < 0 ? (Edges == TextureEdges.Repeat ? size - 1 : 0)
        : i >= size ? (Edges == TextureEdges.Repeat ? 0 : size - 1)
        : i;
}
