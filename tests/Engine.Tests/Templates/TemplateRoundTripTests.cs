/*
 * Checks that the writer gives back what the reader took in, field by field. The main test puts
 * each row of Fields into a FieldKinds component, writes the parsed template, reads that text and
 * writes it again. The other tests cover what this leaves out: that a value reaches an instance,
 * and that assets loaded from an archive keep their names. The asset files a row may name are
 * created before the parse, since a missing one would be logged as an error.
 */
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.Assets;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests.Templates;

/// <summary>A template read, written and read again keeps every field, whatever its kind.</summary>
public sealed class TemplateRoundTripTests
{
    // Each value in the form the writer gives it, so the first write must reproduce it exactly.
    public static TheoryData<string, string> Fields => new()
    {
        { "_flag", "true" },
        { "_count", "-42" },
        { "_big", "1234567890123" },
        { "_ratio", "1.5" },
        { "_precise", "0.1" },
        { "_label", "\"h\\u00E9llo \\\"q\\\" \\\\ \\n end\"" },
        { "_label", "null" },
        { "_kind", "\"Sliced\"" },
        { "_v2", "[1, -2]" },
        { "_v3", "[1, 2, 3.25]" },
        { "_v4", "[1, 2, 3, 4]" },
        { "_rect", "[0, 0, 10, 20]" },
        { "_padding", "[1, 2, 3, 4]" },
        { "_tint", "\"#FF000080\"" },
        { "_tint", "\"#12AB34\"" },
        { "_material", """{ "material": "CircleWipe", "floats": { "Radius": 0.5 } }""" },
        { "_sprite", """{ "asset": "UI/cell" }""" },
        { "_sprite", """{ "asset": "UI/cell", "border": [2, 3, 4, 5] }""" },
        { "_texture", "\"UI/cell\"" },
        { "_font", "\"default\"" },
        { "_clip", "\"tone\"" },
        { "_template", "\"Sub\"" },
        { "_object", """{ "ref": "Child" }""" },
        { "_object", """{ "ref": "" }""" },
        { "_image", """{ "ref": "Child" }""" },
        { "_component", """{ "ref": "Child", "component": "Engine.Image", "index": 1 }""" },
        { "_numbers", "[1, 2, 3]" },
        { "_numbers", "[]" },
        { "_array", "[4, 5]" },
        { "_keys", "[\"guide_1\", \"guide_2\"]" },
        { "_keys", "[]" },
        { "_names", "[\"a\", null]" },
        { "_kinds", "[\"Simple\", \"Filled\"]" },
        { "_colours", "[\"#FFFFFF\", \"#00000000\"]" },
        { "_points", "[[0, 1], [2, 3]]" },
        { "_sprites", """[{ "asset": "UI/cell" }, { "asset": "UI/cell", "border": [1, 1, 1, 1] }]""" },
        { "_images", """[{ "ref": "Child" }, { "ref": "Child", "index": 1 }]""" },
        { "_imageArray", """[{ "ref": "Child", "index": 1 }]""" },
        { "_objects", """[{ "ref": "Child" }, { "ref": "" }]""" },
    };

    /// <summary>
    /// Every row runs with the same files and the same tree, so a row needs nothing but a field
    /// name and its JSON value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_reads_writes_and_reads_back_as_it_was(string field, string value)
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        // Each test host has its own folders to fill, and the names used in the rows follow from
        // the paths: UI/cell.png is "UI/cell", tone.ogg is "tone" and Sub.json is "Sub".
        string resources = t.Folders.BuiltinResources;
        Directory.CreateDirectory(Path.Combine(resources, "UI"));
        File.WriteAllBytes(Path.Combine(resources, "UI", "cell.png"), s_png);
        File.WriteAllBytes(Path.Combine(resources, "tone.ogg"), AssetFixtures.Ogg);
        File.WriteAllText(Path.Combine(resources, "Sub.json"), """{ "name": "Sub" }""");

        // Child carries two Image components so that "index" matters: a reference without it means
        // the first, and "index": 1 the second. The double braces insert the row's field and
        // value, while single ones are JSON.
        string source = $$"""
            { "name": "Root",
              "components": [ { "type": "Engine.Tests.Templates.FieldKinds", "fields": { "{{field}}": {{value}} } } ],
              "children": [ { "name": "Child", "components": [ { "type": "Engine.RectTransform" }, { "type": "Engine.Image" }, { "type": "Engine.Image" } ] } ] }
            """;
        // The template is written straight after parsing, without an instance in between, so this
        // covers the values the template itself holds.
        string first = Template.Parse("Kinds", source, t.World)!.ToJson(t.World);
        string second = Template.Parse("Again", first, t.World)!.ToJson(t.World);

        Assert.Empty(log.Errors);
        // Picks the one field out of the written text; it is null if the writer left the field
        // out.
        JsonNode? written = JsonNode.Parse(first)!["components"]![0]!["fields"]![field];
        // Compares JSON values and not text, so spacing does not count.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(value), written), $"{field}: {value} was written as {written?.ToJsonString() ?? "nothing"}");
        // The second pass compares whole texts. The two templates were parsed under different
        // names, so this also shows that the name given to Parse stays out of the output.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_parsed_array_of_strings_reaches_the_instance_of_the_written_copy()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        const string Source = """{ "name": "Root", "components": [ { "type": "Engine.Tests.Templates.FieldKinds", "fields": { "_keys": ["guide_2"] } } ] }""";
        string written = Template.Parse("Kinds", Source, t.World)!.ToJson(t.World);
        // The instance comes from the second reading, so the string array has passed through the
        // writer before it is checked.
        SceneObject copy = Template.Parse("Again", written, t.World)!.Instantiate();

        Assert.Equal(["guide_2"], copy.GetComponent<FieldKinds>()!.Keys);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_template_from_an_archive_writes_back_the_archive_assets_it_names()
    {
        const string Source = """
            { "name": "Root", "components": [ { "type": "Engine.Tests.Templates.FieldKinds", "fields": {
                "_sprite": { "asset": "UI/cell", "border": [1, 2, 3, 4] }, "_texture": "UI/cell", "_clip": "click",
                "_sprites": [{ "asset": "UI/cell" }] } } ] }
            """;
        using var log = new LogCapture();
        using var t = new TestHost();
        // The sprite, texture and clip exist in this archive and are not put into the resource
        // folder, so the template's names have to be resolved within the archive that holds it.
        AssetArchive archive = AssetArchive.LoadFromBytes(
            AssetFixtures.Archive("ui/kinds", [],
                ("Kinds", AssetKind.Template, "Kinds.json", AssetFixtures.Utf8(Source)),
                ("UI/cell", AssetKind.Sprite, "UI/cell.png", AssetFixtures.Png(16, 8)),
                ("click", AssetKind.Audio, "click.wav", AssetFixtures.Wav(800))),
            "ui_kinds.zip")!;
        try
        {
            string written = archive.LoadAsset<Template>("Kinds")!.ToJson(t.World);
            JsonNode? fields = JsonNode.Parse(written)!["components"]![0]!["fields"];
            JsonNode? expected = JsonNode.Parse(Source)!["components"]![0]!["fields"];

            // The names must come back just as the source has them, without any mark of the
            // archive they came from.
            Assert.True(JsonNode.DeepEquals(expected, fields), written);
            Assert.Empty(log.Errors);
        }
        finally
        {
            // Runs when an assertion fails too, so that the archive does not stay loaded for later
            // tests.
            archive.Unload(true);
        }
    }

    /// <summary>
    /// A PNG signature and the header chunk of a 16 by 8 image, with no pixel data after it. That
    /// is enough here, because the tests compare names and borders and draw nothing.
    /// </summary>
    private static readonly byte[] s_png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 16, 0, 0, 0, 8, 8, 6, 0, 0, 0];
}
