namespace Engine;

/// <summary>
/// A TrueType or OpenType font file the engine owns. Its measures are read here, so layout works
/// without a window; the window backend rasterises the glyphs on first use.
/// </summary>
public sealed class Font
{
    private readonly Lock m_lock = new();
    private FontMetrics? m_metrics;

    public Font(string name, string filePath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(filePath);
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>The font's measures; an unreadable file is logged once and measured by a stand-in with no glyphs.</summary>
    public FontMetrics Metrics
    {
        get
        {
            lock (m_lock)
            {
                return m_metrics ??= FontMetrics.Load(FilePath) ?? FontMetrics.Empty(Name);
            }
        }
    }

    public override string ToString() => Name;
}
