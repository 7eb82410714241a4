/*
 * Compares the level panel template kept in the repository with what LevelPanelBuilder.Write gives
 * for the same assets folder, and fails as soon as the two texts differ.
 */
using BoardTool;

namespace MainGame.Tests.Board;

public sealed class BoardTemplateTests
{
    private static string RepoAssets()
    {
        // Climbs from the test binaries' folder to the nearest one holding the solution file,
        // which is where assets is looked for.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new InvalidOperationException("no Nonogram.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_committed_level_panel_is_what_the_board_tool_writes()
    {
        string assets = RepoAssets();
        Assert.True(
            File.ReadAllText(LevelPanelBuilder.TemplatePath(assets)) == LevelPanelBuilder.Write(assets),
            "the level panel's template is out of date: run dotnet run --project tools/BoardTool -- write, then the bundle tool");
    }
}
