namespace Engine;

/// <summary>A TrueType font file the engine owns; the window backend rasterises it on first use.</summary>
public sealed class Font
{
    public Font(string name, string filePath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(filePath);
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    public string FilePath { get; }

    public override string ToString() => Name;
}
