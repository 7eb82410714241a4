/*
 * Compares or replaces one generated file: Main builds the template's JSON through
 * LevelPanelBuilder for both commands, then either writes it or reports by exit code whether the
 * file on disk matches.
 */
namespace BoardTool;

/// <summary>Writes the level panel's template, with its three boards, from <see cref="LevelPanelBuilder"/>.</summary>
public static class Program
{
    public const string Usage = """
        Usage: BoardTool write [ASSETS]   write ASSETS/bundles/ui/level/LevelPanel.json (ASSETS: the repository's assets folder)
               BoardTool check [ASSETS]   exit 1 when the committed template differs from what write would give
        """;

    public static int Main(string[] args)
    {
        if (args.Length < 1 || (args[0] != "write" && args[0] != "check"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string assets = args.Length > 1 ? args[1] : Path.Combine(Environment.CurrentDirectory, "assets");
        string json = LevelPanelBuilder.Write(assets);
        string path = LevelPanelBuilder.TemplatePath(assets);
        if (args[0] == "check")
        {
            // A missing file counts as out of date, and the text must match exactly, so a
            // difference in line endings alone gives exit code 1.
            bool same = File.Exists(path) && File.ReadAllText(path) == json;
            Console.WriteLine(same ? "up to date: " + path : "out of date: " + path);
            return same ? 0 : 1;
        }

        File.WriteAllText(path, json);
        Console.WriteLine("wrote " + path);
        return 0;
    }
}
