/*
 * Checks WindowIcon.Read, which returns the file's bytes with their width and height, or null with
 * zero sizes and one logged warning. PngWriter builds real icons in memory; the tests damage them
 * at fixed offsets or through the fuzzer, then write them to one path in a temporary folder. The
 * offsets follow the PNG layout: an 8-byte signature, then the first chunk's length at 8, its type
 * at 12, the width at 16 and the height at 20, with numbers in big-endian order.
 */
using System.Buffers.Binary;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Windowing;
using Nonogram.Testing;

namespace Engine.Tests.Windowing;

/// <summary>The check an icon file passes before a window library decodes it.</summary>
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own folder
    /// and none sees another's icon.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private string IconPath => Path.Combine(m_dir, "icon.png");

    private static byte[] Png(int width, int height)
    {
        using var stream = new MemoryStream();
        // The buffer has four bytes for each pixel and stays zeroed, since the tests compare sizes
        // and file bytes, not colours.
        PngWriter.Write(stream, new byte[width * height * 4], width, height);
        return stream.ToArray();
    }

    /// <summary>
    /// The cases touch both ends of the allowed range, 1 and MaxSide, so the limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(128, 128)]
    [InlineData(WindowIcon.MaxSide, 16)]
    public void APngOfASensibleSizeIsReadWithItsDimensions(int width, int height)
    {
        byte[] png = Png(width, height);
        File.WriteAllBytes(IconPath, png);
        using var log = new LogCapture();
        Assert.Equal(png, WindowIcon.Read(IconPath, out int w, out int h));
        Assert.Equal((width, height), (w, h));
        Assert.Empty(log.Entries);
    }

    /// <summary>A fault made to a real PNG, and the reason logged for it.</summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "missing", "no such file" },
        { "empty", "not a PNG file" },
        { "signature", "not a PNG file" },
        { "chunk first", "no PNG header" },
        { "header length", "no PNG header" },
        { "wide", "1025 x 16 pixels, outside 1 to 1024" },
        { "no height", "16 x 0 pixels, outside 1 to 1024" },
        { "sign bit", "2147483664 x 16 pixels, outside 1 to 1024" },
        { "huge file", "more than 4194304" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFileThatCannotBeUsedGivesNullAndOneLine(string fault, string reason)
    {
        byte[] png = Png(16, 16);
        switch (fault)
        {
            case "missing":
                // Nothing is written: the folder is new, so the path does not exist.
                break;
            case "empty":
                File.WriteAllBytes(IconPath, []);
                break;
            case "signature":
                // Changes the 'P' of the signature and leaves the rest of the file intact.
                png[1] = (byte)'J';
                File.WriteAllBytes(IconPath, png);
                break;
            case "chunk first":
                "IDAT"u8.CopyTo(png.AsSpan(12));
                File.WriteAllBytes(IconPath, png);
                break;
            case "header length":
                // The header chunk of a PNG always holds 13 bytes of data, so a length of 14 is
                // refused even though its type is right.
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8), 14);
                File.WriteAllBytes(IconPath, png);
                break;
            case "wide":
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), WindowIcon.MaxSide + 1);
                File.WriteAllBytes(IconPath, png);
                break;
            case "no height":
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 0);
                File.WriteAllBytes(IconPath, png);
                break;
            case "sign bit":
                // Read as unsigned this is 2147483664, the number the logged reason must show;
                // read as a signed integer it would be negative.
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 0x8000_0010);
                File.WriteAllBytes(IconPath, png);
                break;
            default:
                // Handles "huge file": a valid 16 x 16 icon followed by MaxFileBytes zeros, so the
                // header is good and only the total length is over the limit.
                File.WriteAllBytes(IconPath, [.. png, .. new byte[WindowIcon.MaxFileBytes]]);
                break;
        }

        using var log = new LogCapture();
        Assert.Null(WindowIcon.Read(IconPath, out int w, out int h));
        Assert.Equal((0, 0), (w, h));
        LogEntry line = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Warning, line.Kind);
        Assert.StartsWith($"Window icon '{IconPath}' not used: ", line.Text, StringComparison.Ordinal);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.EndsWith("; the window keeps its default icon.", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void MutatedIconsAreReadWithSensibleDimensionsOrRefusedWithOneLine()
    {
        List<byte[]> samples = [Png(16, 16), Png(128, 128), Png(48, 32)];
        using var log = new LogCapture();
        Fuzz.Run(samples, 3000, 23, input =>
        {
            File.WriteAllBytes(IconPath, input);
            // One capture serves the whole run and its entries add up, so each input is judged by
            // the growth of the log: one entry if refused, none if accepted.
            int before = log.Entries.Count;
            byte[]? read = WindowIcon.Read(IconPath, out int width, out int height);
            if (read is null)
            {
                Assert.Equal(before + 1, log.Entries.Count);
                Assert.Equal((0, 0), (width, height));
            }
            else
            {
                // A mutated file may still be accepted, but then its bytes must come back
                // unchanged and its sides must be in range.
                Assert.Equal(input, read);
                Assert.InRange(width, 1, WindowIcon.MaxSide);
                Assert.InRange(height, 1, WindowIcon.MaxSide);
                Assert.Equal(before, log.Entries.Count);
            }
        });
    }
}
