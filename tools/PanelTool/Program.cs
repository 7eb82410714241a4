/*
 * Runs each builder through one shared Workshop to get its JSON, then either writes that text to
 * the builder's path or compares it with the file already there. The exit code is 0 on success, 1
 * when a check finds stale templates and 2 for bad arguments.
 */
namespace PanelTool;

/// <summary>Writes every generated panel template (<see cref="PanelTemplates.All"/>), or checks that the committed ones are current.</summary>
public static class Program
{
    public const string Usage = """
        Usage: PanelTool write [ASSETS]   write every generated panel template under ASSETS (the repository's assets folder)
               PanelTool check [ASSETS]   exit 1 when a committed template differs from what write would give
        """;

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args[0] != "write" && args[0] != "check"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string assets = args.Length > 1 ? args[1] : Path.Combine(Environment.CurrentDirectory, "assets");
        bool check = args[0] == "check";
        int stale = 0;
        using var workshop = new Workshop(assets);
        foreach (IPanelBuilder builder in PanelTemplates.All)
        {
            string json = workshop.Write(builder);
            string path = PanelTemplates.PathOf(assets, builder);
            if (check)
            {
                // A missing file counts as stale, and the text must match exactly, so a difference
                // in whitespace alone fails the check.
                bool same = File.Exists(path) && File.ReadAllText(path) == json;
                stale += same ? 0 : 1;
                Console.WriteLine((same ? "up to date: " : "out of date: ") + path);
                continue;
            }

            File.WriteAllText(path, json);
            Console.WriteLine("wrote " + path);
        }

        // Writing leaves stale at 0, so only a check can return 1 here.
        return stale == 0 ? 0 : 1;
    }
}
