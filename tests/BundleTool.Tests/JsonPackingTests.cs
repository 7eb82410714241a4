/*
 * Checks JsonPacking.Pack on literal strings and seeded mutations, then through a full build of a
 * temporary workspace, and last against the shipped archives on disk. JsonNode.DeepEquals shows
 * that the values survive, while Tokens compares the raw spelling and order, so 2.5e2 rewritten as
 * 250 would fail there. Indented serves both as the seed for the mutations and as the template
 * that the workspace build packs. Entry pulls single files out of the zip archives for the last
 * two tests.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Templates;
using Nonogram.Testing;

namespace BundleTool.Tests;

/// <summary>JSON assets go into the archives without the whitespace between tokens, and read as their sources do.</summary>
public sealed class JsonPackingTests
{
    /// <summary>
    /// The double space, the escaped quotes and the backslash before a space all sit inside
    /// strings, where a packer that misjudges the end of a string would cut. 2.5e2 and -0 would
    /// change if numbers were parsed and written anew.
    /// </summary>
    private const string Indented = """
        {
          "name": "Main  Panel",
          "layer": 5,
          "components": [
            {
              "type": "Engine.RectTransform",
              "fields": { "m_sizeDelta": [ 300, 2.5e2 ], "m_pivot": [0.5, -0] }
            }
          ],
          "children": [
            {
              "name": "a \"quoted\" \\ name\t",
              "active": false,
              "components": [ { "type": "Engine.RectTransform" }, { "type": "Engine.Image", "fields": { "m_color": "#FF000080" } } ]
            }
          ]
        }

        """;

    /// <summary>
    /// The third case holds a string ending in an escaped backslash. Reading its closing quote as
    /// escaped would make the comma and spaces after it string text and keep them. The second case
    /// is the reverse: its escaped quote must not end the string, or the space before the brace
    /// would go.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\" : [ 1 , 2.5e-3 , -0 ] ,\n\t\"b\" : { } , \"c\" : [ ] }", "{\"a\":[1,2.5e-3,-0],\"b\":{},\"c\":[]}")]
    [InlineData("{ \"k\": \"a b\\t \\\" } ,\", \"n\" : null }", "{\"k\":\"a b\\t \\\" } ,\",\"n\":null}")]
    [InlineData("[ \"x\\\\\" , \" y \" , true , false ]", "[\"x\\\\\",\" y \",true,false]")]
    [InlineData("{ \"名 前\" : \"é \\u00e9 \\ud83d\\ude00\" }", "{\"名 前\":\"é \\u00e9 \\ud83d\\ude00\"}")]
    [InlineData("\uFEFF{\r\n  \"a\": true\r\n}\r\n", "{\"a\":true}")]
    [InlineData("  12  ", "12")]
    [InlineData("{\"same\":1}", "{\"same\":1}")]
    public void Whitespace_between_tokens_goes_and_every_token_stays_as_written(string source, string packed)
    {
        byte[] result = JsonPacking.Pack(Encoding.UTF8.GetBytes(source));

        Assert.Equal(packed, Encoding.UTF8.GetString(result));
        // The string parser rejects a leading byte order mark, so it is trimmed from the source.
        // The result is parsed untrimmed, as Pack has to drop the mark itself.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(source.TrimStart('\uFEFF')), JsonNode.Parse(result)));
    }

    [Fact]
    public void Every_valid_mutation_of_a_template_packs_to_the_same_json()
    {
        // Mutated from a real template under a fixed seed; the builder packs only what parses strictly.
        byte[] sample = Encoding.UTF8.GetBytes(Indented);
        int valid = 0;
        foreach (byte[] input in new Mutator(22).Inputs([sample], 3000))
        {
            try
            {
                // Parsing with default options refuses comments and trailing commas, so only
                // strict JSON gets past the catch. Only success matters here, hence the immediate
                // Dispose.
                JsonDocument.Parse(input).Dispose();
            }
            catch (JsonException)
            {
                continue;
            }

            // Token by token as written: duplicate members and their order count too.
            byte[] packed = JsonPacking.Pack(input);
            Assert.True(Tokens(input).SequenceEqual(Tokens(packed)), Mutator.Show(input));
            // Packing packed bytes again must change nothing.
            Assert.Equal(packed, JsonPacking.Pack(packed));
            valid++;
        }

        // Mutations that fail to parse are skipped, so without this floor the test could pass
        // having compared next to nothing.
        Assert.True(valid > 100, $"only {valid} valid mutations");
    }

    [Fact]
    public void A_packed_template_parses_to_the_same_tree_as_its_source_and_other_kinds_keep_their_bytes()
    {
        // Has a double space and a line break, so packing applied to a text asset by mistake would
        // show.
        const string Text = "keep  these\n  spaces";
        using var w = new Workspace()
            .File("bundles.json", """{ "archives": [ { "name": "ui/panels", "folder": "panels" }, { "name": "config/data", "files": [ { "path": "Resources/Data.json", "kind": "json" } ] } ] }""")
            .File("panels/MainPanel.json", Indented)
            .File("panels/Intro.scene.json", Indented)
            .File("panels/Notes.txt", Text)
            .File("panels/UI/cell.png", Workspace.Png)
            .Packaged("Resources/Data.json", "{\n  \"levels\": [ 1, 2 ]\n}\n");
        Assert.Equal(0, w.Run("build"));

        using var panels = new ZipArchive(new MemoryStream(File.ReadAllBytes(Path.Combine(w.Export, "ui", "panels"))));
        using var data = new ZipArchive(new MemoryStream(File.ReadAllBytes(Path.Combine(w.Export, "config", "data"))));
        string packed = Encoding.UTF8.GetString(Entry(panels, "MainPanel.json"));
        Assert.Equal(packed, Encoding.UTF8.GetString(Entry(panels, "Intro.scene.json")));
        Assert.StartsWith("""{"name":"Main  Panel","layer":5,"components":[{"type":"Engine.RectTransform","fields":{"m_sizeDelta":[300,2.5e2],""", packed, StringComparison.Ordinal);
        Assert.Equal(Text, Encoding.UTF8.GetString(Entry(panels, "Notes.txt")));
        Assert.Equal(Workspace.Png, Entry(panels, "UI/cell.png"));
        Assert.Equal("""{"levels":[1,2]}""", Encoding.UTF8.GetString(Entry(data, "Data.json")));

        // Opened before the host and both parses, so the final check on Errors covers them.
        using var log = new LogCapture();
        using var t = new TestHost();
        Template source = Template.Parse("MainPanel", Indented, t.World)!;
        Template fromArchive = Template.Parse("MainPanel", packed, t.World)!;
        Assert.Equal(source.ToJson(t.World), fromArchive.ToJson(t.World));
        // Equal trees alone would not reveal a string altered on both sides; this shows that the
        // double space came through.
        Assert.Contains("Main  Panel", source.ToJson(t.World), StringComparison.Ordinal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_shipped_json_asset_is_packed_and_reads_as_its_source()
    {
        string root = ShippedBundlesTests.Root();
        string sources = Path.Combine(root, "assets", "bundles");
        var faults = new List<string>();
        IReadOnlyList<ArchiveSource> archives = BundleList.Read(Path.Combine(sources, BundleList.FileName), faults)!;
        // Must stay ahead of the loop: a list that fails to read gives null archives, and the
        // faults explain why.
        Assert.Empty(faults);

        int checkedAssets = 0;
        foreach (ArchiveSource archive in archives)
        {
            using var zip = new ZipArchive(new MemoryStream(File.ReadAllBytes(Path.Combine(root, "assets", "export_bundles", archive.Name))));
            ArchiveManifest manifest = ArchiveManifest.Parse(Entry(zip, "manifest.json"), archive.Name);
            foreach (ArchiveAssetEntry asset in manifest.Assets.Where(a => JsonPacking.Applies(a.Kind)))
            {
                // A folder archive keeps asset paths relative to its folder. An archive of listed
                // files holds them by bare file name, as Resources/Data.json becomes Data.json, so
                // the source is found by matching file names, and Single throws if two listed
                // files share one.
                string source = archive.Folder is { } folder
                    ? Path.Combine(sources, folder, asset.Path)
                    : Path.Combine(root, "assets", archive.Files.Single(f => Path.GetFileName(f.Path) == asset.Path).Path);
                byte[] original = File.ReadAllBytes(source);
                byte[] packed = Entry(zip, asset.Path);

                Assert.True(JsonNode.DeepEquals(JsonNode.Parse(original), JsonNode.Parse(packed)), $"{archive.Name}/{asset.Path} does not read as {source}");
                // Stricter than the comparison of values: the archive must hold exactly the bytes
                // Pack gives now, so a change to Pack calls for a rebuild of the shipped archives.
                Assert.Equal(JsonPacking.Pack(original), packed);
                checkedAssets++;
            }
        }

        Assert.True(checkedAssets >= 10, $"only {checkedAssets} JSON assets in the shipped archives");
    }

    private static List<(JsonTokenType Type, string Raw)> Tokens(byte[] json)
    {
        var tokens = new List<(JsonTokenType, string)>();
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            tokens.Add((reader.TokenType, Encoding.UTF8.GetString(reader.ValueSpan)));
        }

        return tokens;
    }

    private static byte[] Entry(ZipArchive zip, string name)
    {
        using Stream stream = zip.GetEntry(name)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
