namespace LevelTool;

/// <summary>Where the level sources and the level asset live in the repository.</summary>
public static class RepositoryPaths
{
    public const string SolutionFile = "Nonogram.slnx";

    /// <summary>The folder holding the solution file, walking up from <paramref name="start"/>; null outside the repository.</summary>
    public static string? FindRoot(string start)
    {
        ArgumentNullException.ThrowIfNull(start);
        for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    public static string LevelsFolder(string root) => Path.Combine(root, "assets", "levels");

    public static string AssetFile(string root) => Path.Combine(root, "assets", "Resources", "AllConfigs.json");
}
