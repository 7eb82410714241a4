using BenchmarkDotNet.Attributes;
using Engine.Drawing;
using Engine.Typography;

namespace Nonogram.Benchmarks;

/// <summary>
/// Work of a launch and of a screenshot outside the window library: reading the shipped font's
/// measures from its bytes, and writing a 540 x 960 frame as a PNG file (into memory).
/// </summary>
[MemoryDiagnoser]
public class LaunchWorkBenchmarks
{
    private byte[] m_font = [];
    private byte[] m_frame = [];
    private readonly MemoryStream m_png = new();

    [GlobalSetup]
    public void Setup()
    {
        m_font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", Fonts.DefaultFontPath));

        // A frame like the title screen's: flat paper, white cells and dark grid lines.
        m_frame = new byte[540 * 960 * 4];
        for (int y = 0; y < 960; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                bool line = (x - 27) % 97 < 2 || (y - 285) % 97 < 2;
                bool cell = x is >= 27 and < 513 && y is >= 285 and < 771;
                byte v = cell ? (line ? (byte)90 : (byte)255) : (byte)240;
                int o = ((y * 540) + x) * 4;
                (m_frame[o], m_frame[o + 1], m_frame[o + 2], m_frame[o + 3]) = (v, v, v, 255);
            }
        }
    }

    [Benchmark]
    public int ReadFontMetrics() => FontMetrics.Parse("font", m_font).UnitsPerEm;

    [Benchmark]
    public long WriteScreenshotPng()
    {
        m_png.SetLength(0);
        PngWriter.Write(m_png, m_frame, 540, 960);
        return m_png.Length;
    }
}
