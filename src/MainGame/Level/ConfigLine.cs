namespace MainGame.Level;

/// <summary>One line of a level grid: one value per cell, left to right.</summary>
public sealed class ConfigLine
{
    public List<int> Line = [];

    public ConfigLine()
    {
    }

    public ConfigLine(IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Line = [.. values];
    }

    /// <summary>A line with its own list holding the same values.</summary>
    public ConfigLine Copy() => new(Line ?? []);

    /// <summary>A grid of new lines, each with its own list.</summary>
    public static List<ConfigLine> CopyAll(List<ConfigLine>? lines)
    {
        List<ConfigLine> copy = new(lines?.Count ?? 0);
        if (lines is not null)
        {
            foreach (ConfigLine line in lines)
            {
                copy.Add(line?.Copy() ?? new ConfigLine());
            }
        }

        return copy;
    }
}
