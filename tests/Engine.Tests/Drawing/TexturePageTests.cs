/*
 * Checks TexturePage, which packs small textures into one larger page so that they can be drawn
 * from it together. A texture gets a place by TryPlace and a border one texel wide by Bordered,
 * Covers decides whether a source rectangle may be drawn from the page, and a white block in the
 * corner serves plain fills. Pixels and Wrap give the tests a known picture and their own model of
 * the edge modes.
 */
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public sealed class TexturePageTests
{
    // A 3 x 2 texture whose every pixel is told apart by its first byte (10 * row + column).
    private const int W = 3;
    private const int H = 2;

    public static TheoryData<TextureEdges> Edges => [TextureEdges.Repeat, TextureEdges.Clamp];

    [Theory]
    [MemberData(nameof(Edges))]
    public void BorderReadsTheTexelsTheWrapModeWouldRead(TextureEdges edges)
    {
        var page = new TexturePage(64, 64, edges, 16);
        byte[] block = page.Bordered(Pixels(), W, H);

        Assert.Equal((W + 2) * (H + 2) * 4, block.Length);
        for (int by = 0; by < H + 2; by++)
        {
            for (int bx = 0; bx < W + 2; bx++)
            {
                // Block texel (bx, by) is texture texel (bx - 1, by - 1). The top left corner thus
                // asks for (-1, -1): with Repeat that is column 2 of row 1, value 12, and with
                // Clamp it is value 0.
                int sx = Wrap(bx - 1, W, edges), sy = Wrap(by - 1, H, edges);
                Assert.Equal((10 * sy) + sx, block[((by * (W + 2)) + bx) * 4]);
                Assert.Equal(255, block[(((by * (W + 2)) + bx) * 4) + 3]);
            }
        }
    }

    [Fact]
    public void BorderOfPixelsOfTheWrongLengthIsAProgrammingError()
    {
        var page = new TexturePage(64, 64, TextureEdges.Clamp, 16);
        Assert.Throws<ArgumentException>(() => page.Bordered(new byte[(W * H * 4) - 1], W, H));
    }

    [Fact]
    public void PlacesWithTheirBordersOverlapNeitherEachOtherNorTheWhiteBlockAndStayOnThePage()
    {
        var page = new TexturePage(40, 30, TextureEdges.Repeat, 12);
        // The white block at the origin counts as taken from the start, or a texture placed over
        // it would spoil the fills.
        var taken = new List<(int X, int Y, int W, int H)> { (0, 0, TexturePage.WhiteSide, TexturePage.WhiteSide) };
        (int W, int H)[] sizes = [(12, 5), (7, 7), (3, 12), (12, 12), (1, 1), (9, 4), (5, 5), (12, 12), (12, 12)];
        int placed = 0;
        foreach ((int w, int h) in sizes)
        {
            if (!page.TryPlace(w, h, out int x, out int y))
            {
                continue;
            }

            placed++;
            // TryPlace gives the corner of the texture itself, so the border reaches one texel
            // further on each side.
            var bordered = (X: x - 1, Y: y - 1, W: w + 2, H: h + 2);
            Assert.True(bordered.X >= 0 && bordered.Y >= 0 && bordered.X + bordered.W <= 40 && bordered.Y + bordered.H <= 30, $"{w} x {h} at {x}, {y}");
            // Strict comparisons let bordered places touch, but not share a texel.
            Assert.DoesNotContain(taken, t => t.X < bordered.X + bordered.W && bordered.X < t.X + t.W && t.Y < bordered.Y + bordered.H && bordered.Y < t.Y + t.H);
            taken.Add(bordered);
        }

        // Some fit, and the page turned the rest away once full rather than overlapping them.
        Assert.InRange(placed, 3, sizes.Length - 1);
    }

    [Theory]
    [InlineData(17, 4)]
    [InlineData(4, 17)]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void TexturesTooLargeOrEmptyAreLeftOnTheirOwn(int width, int height)
    {
        // The last argument limits the side: 17 is refused although the page is empty and has
        // room.
        var page = new TexturePage(256, 256, TextureEdges.Clamp, 16);
        Assert.False(page.TryPlace(width, height, out _, out _));
    }

    /// <summary>
    /// A negative size is a mirrored source and counts by the area it spans: from x 3 with width -3
    /// it runs back to 0 and is inside, but from x 2 it reaches -1 and is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 2, true)]
    [InlineData(1, 0, 2, 2, true)]
    [InlineData(3, 2, -3, -2, true)]
    [InlineData(-0.5f, 0, 3, 2, false)]
    [InlineData(0, 0, 3.5f, 2, false)]
    [InlineData(0, 1, 3, 2, false)]
    [InlineData(2, 0, -3, 2, false)]
    public void OnlySourcesInsideTheTextureAreDrawnFromThePage(float x, float y, float width, float height, bool covered) =>
        Assert.Equal(covered, TexturePage.Covers(new RectF(x, y, width, height), W, H));

    [Fact]
    public void FillsSampleTheWhiteBlockWellInsideItsEdges()
    {
        RectF white = TexturePage.WhiteSource;
        byte[] block = TexturePage.WhiteBlock();

        // A filtered sample reads up to half a texel around the point: still white.
        Assert.True(white.X >= 0.5f && white.Y >= 0.5f && white.Right <= TexturePage.WhiteSide - 0.5f && white.Bottom <= TexturePage.WhiteSide - 0.5f);
        Assert.Equal(TexturePage.WhiteSide * TexturePage.WhiteSide * 4, block.Length);
        Assert.All(block, b => Assert.Equal(255, b));
    }

    private static byte[] Pixels()
    {
        byte[] rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                rgba[((y * W) + x) * 4] = (byte)((10 * y) + x);
                rgba[(((y * W) + x) * 4) + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>
    /// Models the edge modes for indices one step outside. With size 3, Repeat turns -1 into 2 and
    /// 3 into 0, while Clamp turns them into 0 and 2.
    /// </summary>
    private static int Wrap(int i, int size, TextureEdges edges) => i < 0 ? (edges == TextureEdges.Repeat ? size - 1 : 0)
        : i >= size ? (edges == TextureEdges.Repeat ? 0 : size - 1)
        : i;
}
