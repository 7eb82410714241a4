/*
 * Keeps the committed panel templates and the panel tool's builders in step, in both directions:
 * each builder's output must equal its file, and each file in a builder's folder must have a
 * builder. A last test checks how PanelKit.Set guards the fields it fills. The tests share one
 * Workshop through the Bench fixture, so whatever a test adds to its world it must also remove.
 */
using Engine.Scene;
using Engine.UI;
using MainGame.Panels;
using PanelTool;

namespace MainGame.Tests;

/// <summary>The panel tool's templates: every committed one is what the tool writes now, and the tool writes every generated one.</summary>
public sealed class PanelTemplateTests : IClassFixture<PanelTemplateTests.Bench>
{
    private readonly Bench m_bench;

    public PanelTemplateTests(Bench bench) => m_bench = bench;

    public static TheoryData<string> Names => [.. PanelTemplates.All.Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_committed_template_is_what_the_panel_tool_writes(string name)
    {
        // Single makes a template name used by two builders fail here.
        IPanelBuilder builder = PanelTemplates.All.Single(b => b.Name == name);
        string path = PanelTemplates.PathOf(Bench.Assets, builder);
        // Compares the exact text, white space included. A missing file fails with the same
        // message, because the comparison is skipped.
        Assert.True(
            File.Exists(path) && File.ReadAllText(path) == m_bench.Workshop.Write(builder),
            $"{path} is out of date: run dotnet run --project tools/PanelTool -- write, then the bundle tool");
    }

    [Fact]
    public void Every_template_in_the_generated_folders_has_its_builder()
    {
        string[] folders = [.. PanelTemplates.All.Select(b => b.Folder).Distinct()];
        // Looks only at folders some builder names, and not into their subfolders.
        var onDisk = folders
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine([Bench.Assets, .. f.Split('/')]), "*.json"))
            .Select(Path.GetFullPath)
            .Order(StringComparer.Ordinal);
        // Full paths in ordinal order on both sides let one comparison find both missing and
        // surplus files.
        var built = PanelTemplates.All.Select(b => Path.GetFullPath(PanelTemplates.PathOf(Bench.Assets, b))).Order(StringComparer.Ordinal);
        Assert.Equal(built, onDisk);
    }

    [Fact]
    public void A_field_is_set_only_when_templates_can_fill_it_with_that_type()
    {
        var canvas = new SceneObject("Canvas", m_bench.Workshop.World);
        canvas.SetActive(false);
        MainPanel panel = PanelKit.Root(RectTransform.Of(canvas), "MainPanel").SceneObject.AddComponent<MainPanel>();
        Text level = PanelKit.Words(PanelKit.Fill(RectTransform.Of(panel.SceneObject), "Level"), 60, VarnokFramework.UI.Palette.Ink);

        PanelKit.Set(panel, "_curLv", level);
        // The first call has the right type but an unknown field name, the second a known field
        // but a SceneObject where a Text belongs.
        Assert.Throws<InvalidOperationException>(() => PanelKit.Set(panel, "_curLevel", level));
        Assert.Throws<InvalidOperationException>(() => PanelKit.Set(panel, "_curLv", panel.SceneObject));
        // The world is shared with the other cases, so the canvas must not stay in it.
        canvas.Destroy();
    }

    /// <summary>One workshop over the repository's assets for all the cases.</summary>
    public sealed class Bench : IDisposable
    {
        public static readonly string Assets = RepoAssets();

        public Workshop Workshop { get; } = new(Assets);

        public void Dispose() => Workshop.Dispose();

        /// <summary>
        /// Climbs from the test's output folder to the first parent that holds Nonogram.slnx, so
        /// the committed assets are compared and not the copies beside the test. Throws when no
        /// parent has it.
        /// </summary>
        private static string RepoAssets()
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets");
                }
            }

            throw new InvalidOperationException("no Nonogram.slnx above " + AppContext.BaseDirectory);
        }
    }
}
