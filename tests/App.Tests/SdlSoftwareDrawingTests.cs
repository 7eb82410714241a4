using System.Numerics;
using Engine.Drawing;
using Engine.Sdl;

namespace App.Tests;

/// <summary>
/// SDL's software renderer: the quads handed to it land on the pixels they were snapped to, and
/// the renderer is chosen when there is no graphics device.
/// </summary>
public sealed class SdlSoftwareDrawingTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-dri-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>
    /// Over random quads, textures and source pixels, the rectangles the renderer works out (as it
    /// does, in single precision, dropping fractions) are the snapped pixels exactly: the
    /// destination's rounded edges and the source's whole pixels.
    /// </summary>
    [Fact]
    public void SnappedQuadsReachTheirPixelsAsTheRendererCutsThem()
    {
        var random = new Random(20261225);
        for (int i = 0; i < 20000; i++)
        {
            int width = i % 2 == 0 ? 1 << random.Next(0, 12) : random.Next(1, 2049), height = random.Next(1, 2049);
            int sx = random.Next(0, width), sw = random.Next(1, width - sx + 1);
            int sy = random.Next(0, height), sh = random.Next(1, height - sy + 1);
            var rect = new RectF((float)(random.NextDouble() * 1900), (float)(random.NextDouble() * 1000), (float)(1 + (random.NextDouble() * 300)), (float)(1 + (random.NextDouble() * 300)));
            var uv = new RectF((float)sx / width, (float)sy / height, (float)sw / width, (float)sh / height);

            Assert.True(PixelSnap.TrySnap(rect, uv, width, height, out PixelSnap.Corners at, out PixelSnap.Corners from));

            Assert.Equal(((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y)), ((int)at.Left, (int)at.Top));
            Assert.Equal(((int)MathF.Round(rect.Right), (int)MathF.Round(rect.Bottom)), ((int)at.Left + (int)(at.Right - at.Left), (int)at.Top + (int)(at.Bottom - at.Top)));
            Assert.True((sx, sy, sw, sh) == Cut(from, width, height), $"case {i}: {width} x {height}, source ({sx}, {sy}, {sw}, {sh}) is cut as {Cut(from, width, height)}");
            Assert.True(from.Left >= 0f && from.Top >= 0f, $"case {i}: {from} starts before the texture");

            // The renderer copies a quad only while its horizontal coordinates lie within the
            // texture (else it rasterises two triangles, which read the same pixels, only slower).
            // The page and the glyph atlases are a power of two wide, where that always holds.
            Assert.True(!BitOperations.IsPow2(width) || from.Right <= 1f, $"case {i}: {from} leaves a texture {width} wide");
        }
    }

    [Theory]
    [InlineData(10.2f, 10.4f, 0.2f, "covers no whole pixel")]
    [InlineData(10.6f, 11.4f, 0f, "its edges round to one column")]
    public void AQuadOfNoWholePixelIsLeftOut(float left, float right, float top, string why)
    {
        Assert.False(PixelSnap.TrySnap(new RectF(left, top, right - left, 5f), new RectF(0f, 0f, 1f, 1f), 16f, 16f, out _, out _), why);
    }

    [Fact]
    public void QuadsThatMeetStillMeetAndAFillKeepsItsTexel()
    {
        // Three slices of a stretched frame, edge to edge at fractions.
        float[] edges = [12.3f, 20.5f, 97.49f, 105.7f];
        int lastRight = -1;
        for (int k = 0; k < 3; k++)
        {
            Assert.True(PixelSnap.TrySnap(new RectF(edges[k], 4.4f, edges[k + 1] - edges[k], 30.6f), new RectF(0.25f, 0.25f, 0.5f, 0.5f), 64f, 64f, out PixelSnap.Corners slice, out _));
            Assert.True(lastRight < 0 || (int)slice.Left == lastRight, $"slice {k} starts at {slice.Left}, the one before ended at {lastRight}");
            lastRight = (int)slice.Right;
        }

        var white = new RectF(0.5f / 512f, 0.5f / 256f, 0f, 0f);
        Assert.True(PixelSnap.TrySnap(new RectF(3.7f, 3.2f, 10f, 10f), white, 512f, 256f, out PixelSnap.Corners fill, out PixelSnap.Corners texel));
        Assert.Equal(new PixelSnap.Corners(white.X, white.Y, white.X, white.Y), texel);
        Assert.Equal(new PixelSnap.Corners(4f, 3f, 14f, 13f), fill);
    }

    /// <summary>What OpenGL would run on: a device folder's entries and the software override.</summary>
    [Theory]
    [InlineData(null, null, SdlRenderDriver.Software)]
    [InlineData(new string[0], null, SdlRenderDriver.Software)]
    [InlineData(new[] { "by-path/" }, null, SdlRenderDriver.Software)]
    [InlineData(new[] { "renderD128" }, null, SdlRenderDriver.OpenGL)]
    [InlineData(new[] { "by-path/", "card0" }, null, SdlRenderDriver.OpenGL)]
    [InlineData(new[] { "renderD128" }, "1", SdlRenderDriver.Software)]
    [InlineData(new[] { "renderD128" }, "true", SdlRenderDriver.Software)]
    [InlineData(new[] { "renderD128" }, "0", SdlRenderDriver.OpenGL)]
    [InlineData(new[] { "renderD128" }, "false", SdlRenderDriver.OpenGL)]
    public void SoftwareDrawsWhereOpenGlWouldRunInSoftware(string[]? entries, string? alwaysSoftware, SdlRenderDriver expected)
    {
        if (entries is not null)
        {
            Directory.CreateDirectory(m_dir);
            foreach (string entry in entries)
            {
                if (entry.EndsWith('/'))
                {
                    Directory.CreateDirectory(Path.Combine(m_dir, entry));
                }
                else
                {
                    File.WriteAllBytes(Path.Combine(m_dir, entry), []);
                }
            }
        }

        Assert.Equal(expected, SdlRenderDrivers.Detect(m_dir, alwaysSoftware));
    }

    // The source rectangle SDL's software renderer copies for a quad with these texture coordinates.
    private static (int X, int Y, int W, int H) Cut(PixelSnap.Corners uv, float width, float height)
    {
        float x = uv.Left * width, y = uv.Top * height;
        float w = (uv.Right * width) - x, h = (uv.Bottom * height) - y;
        return ((int)x, (int)y, (int)w, (int)h);
    }
}
