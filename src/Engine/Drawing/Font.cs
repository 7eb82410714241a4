using Engine.Diagnostics;
using Engine.Typography;

namespace Engine.Drawing;

/// <summary>
/// A TrueType or OpenType font file the engine owns. Its measures are read here, so layout works
/// without a window; the window backend rasterises the glyphs on first use from the same bytes,
/// so the file is read once.
/// </summary>
public sealed class Font
{
    private readonly Lock m_lock = new();
    private FontMetrics? m_metrics;
    private byte[]? m_data;
    private bool m_dataRead;

    public Font(string name, string filePath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(filePath);
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>The file's bytes, read on first use; null (logged once) when the file cannot be read.</summary>
    public byte[]? Data
    {
        get
        {
            lock (m_lock)
            {
                if (!m_dataRead)
                {
                    m_dataRead = true;
                    try
                    {
                        m_data = File.ReadAllBytes(FilePath);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        EngineLog.Error($"Font '{FilePath}': {ex.Message}");
                    }
                }

                return m_data;
            }
        }
    }

    /// <summary>The font's measures; an unreadable file is logged once and measured by a stand-in with no glyphs.</summary>
    public FontMetrics Metrics
    {
        get
        {
            lock (m_lock)
            {
                if (m_metrics is null)
                {
                    byte[]? data = Data;
                    m_metrics = (data is null ? null : FontMetrics.TryParse(FilePath, data)) ?? FontMetrics.Empty(Name);
                }

                return m_metrics;
            }
        }
    }

    public override string ToString() => Name;
}
