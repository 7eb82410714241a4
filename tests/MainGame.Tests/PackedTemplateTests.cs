/*
 * Loads each UI archive, parses every template in it and compares the tree with the one parsed
 * from the source file in the repository. The trees are compared as JSON, so differences in white
 * space alone do not count. The archives stay loaded until all templates are compared.
 */
using Engine.Assets;
using Engine.Templates;
using Nonogram.Testing;

namespace MainGame.Tests;

/// <summary>The game's templates as the shipped archives hold them (without the sources' indentation) read as their sources do.</summary>
public sealed class PackedTemplateTests
{
    public static TheoryData<string, string> Archives => new()
    {
        { "ui/engine", "ui/engine" },
        { "ui/level", "ui/level" },
        { "ui/game", "ui/game" },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void Every_packed_template_parses_to_the_same_tree_as_its_source(string archiveName, string sourceFolder)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var log = new LogCapture();
        using var t = new TestHost(assetsDir: assets);
        List<AssetArchive> loaded = [];
        try
        {
            // The archive and what it depends on, so the templates find their sprites as in the game.
            foreach (string name in new[] { "ui/engine", "ui/level" }.Where(n => n != archiveName).Append(archiveName))
            {
                // The archive under test is loaded last and only once: "ui/level" gives engine,
                // level, while "ui/engine" gives level, engine.
                loaded.Add(AssetArchive.LoadFromFile(Path.Combine(assets, "export_bundles", name))!);
            }

            AssetArchive archive = loaded[^1];
            ArchiveAssetEntry[] templates = [.. archive.Manifest.Assets.Where(a => a.Kind == AssetKind.Template)];
            // Without this, an archive with no templates would pass by skipping the loop.
            Assert.NotEmpty(templates);
            foreach (ArchiveAssetEntry entry in templates)
            {
                string packed = archive.LoadAsset<TextAsset>(entry.Name)!.Text;
                string source = File.ReadAllText(Path.Combine(PanelTemplateTests.Bench.Assets, "bundles", sourceFolder, entry.Path));
                // Both parses get the same name, world and archive, so only the text can make the
                // trees differ.
                Template fromArchive = Template.Parse(entry.Name, packed, t.World, archive)!;
                Template fromSource = Template.Parse(entry.Name, source, t.World, archive)!;

                // The packed text must be shorter, or the source was stored with its indentation.
                Assert.True(packed.Length < source.Length, $"{entry.Path} is not packed");
                Assert.Empty(fromArchive.Faults);
                Assert.Equal(fromSource.ToJson(t.World), fromArchive.ToJson(t.World));
            }

            Assert.Empty(log.Errors);
        }
        finally
        {
            foreach (AssetArchive archive in loaded)
            {
                // Runs after a failed check too, so no archive stays loaded for the next case; a
                // failed load may have left a null in the list.
                archive?.Unload(true);
            }
        }
    }
}
