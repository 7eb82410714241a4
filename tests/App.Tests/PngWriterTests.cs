/*
 * Writes a noise image with PngWriter and reads it back through PngImage, comparing every pixel,
 * once fully opaque and once with a single translucent pixel.
 */
using Engine.Drawing;

namespace App.Tests;

public sealed class PngWriterTests
{
    [Theory]
    [InlineData(255, 2)]
    [InlineData(128, 6)]
    public void PixelsReadBackAsTheyWereWritten(byte alpha, byte colourType)
    {
        const int width = 37, height = 11;
        byte[] rgba = new byte[width * height * 4];
        // The fixed seed gives the same pixels on every run with the same runtime.
        var random = new Random(7);
        random.NextBytes(rgba);
        for (int i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }

        // Pixel (3, 5) alone takes the case's alpha, so one value of 128 must be enough to keep
        // the alpha channel.
        rgba[(((5 * width) + 3) * 4) + 3] = alpha;

        using var file = new MemoryStream();
        PngWriter.Write(file, rgba, width, height);
        // Byte 25 is the colour type: 8 signature bytes, 8 of chunk length and name, then IHDR's
        // tenth byte.
        byte[] png = file.ToArray();

        // An opaque image drops its alpha channel; the last chunk, with its checksum, is the fixed end marker.
        Assert.Equal(colourType, png[25]);
        Assert.Equal("0000000049454E44AE426082", Convert.ToHexString(png.AsSpan(png.Length - 12)));
        PngImage image = PngImage.Decode(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                Assert.Equal((rgba[o], rgba[o + 1], rgba[o + 2]), image[x, y]);
                Assert.Equal(rgba[o + 3], image.AlphaAt(x, y));
            }
        }
    }
}
