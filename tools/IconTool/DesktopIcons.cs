using LevelTool.Sources;

namespace IconTool;

/// <summary>The icon set the desktop package ships: one PNG per size of the hicolor theme.</summary>
public static class DesktopIcons
{
    /// <summary>The program's desktop identity: the icon's, desktop entry's and metadata's file name.</summary>
    public const string AppId = "com.varnok.Nonogram";

    /// <summary>The level whose picture the icon shows.</summary>
    public const string PictureTitle = "Mushroom";

    /// <summary>The sizes, in pixels, that desktops look for in the hicolor theme.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon theme folder in the repository.</summary>
    public static string ThemeFolder(string root) => Path.Combine(root, "packaging", "linux", "icons", "hicolor");

    /// <summary>The file of one size under a theme folder.</summary>
    public static string File(string themeFolder, int size) =>
        Path.Combine(themeFolder, $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>The picture of the level named <paramref name="title"/>, line by line; null with a reason when there is none.</summary>
    public static bool[,]? Picture(LevelSourceSet levels, string title, out string? fault)
    {
        ArgumentNullException.ThrowIfNull(levels);
        LevelSource? level = levels.Levels.FirstOrDefault(l => string.Equals(l.Title, title, StringComparison.OrdinalIgnoreCase));
        if (level is null)
        {
            fault = $"no level is named \"{title}\"";
            return null;
        }

        var picture = new bool[level.Size, level.Size];
        for (int line = 0; line < level.Size; line++)
        {
            for (int row = 0; row < level.Size; row++)
            {
                picture[line, row] = level.IsFilled(line, row);
            }
        }

        fault = null;
        return picture;
    }
}
