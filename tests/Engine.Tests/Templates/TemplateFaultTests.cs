/*
 * Checks that bad template input ends in short, located fault lines, or in no template at all, and
 * not in an exception. The first tests parse small broken texts and compare Faults with the
 * captured log. The last two feed mutated samples through parse, instantiate, capture and write,
 * using Samples as their starting texts. Samples in turn builds a live tree with WidgetTree and
 * adds the template files found beside the test program.
 */
using System.Text;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.Templates;

public sealed class TemplateFaultTests
{
    [Theory]
    [InlineData("""{"components":[{"type":1}]}""", "object 'Object': the \"type\" of a component must be a string, not 1; it is left out.")]
    [InlineData("""{"layer":[]}""", "\"layer\" must be a whole number from 0 to 31, not []; layer 0 is used.")]
    [InlineData("""{"active":1}""", "\"active\" must be true or false; the object stays active.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_image":{"ref":1}}}]}""", "field '_image' of 'Holder': expected a reference {\"ref\": \"path/in/template\"}, not {\"ref\":1}.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_image":{"ref":"","component":1}}}]}""", "field '_image' of 'Holder': \"component\" must be the name of a component type, not 1.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_image":{"ref":"","index":-1}}}]}""", "field '_image' of 'Holder': \"index\" must be a whole number from 0, not -1.")]
    [InlineData("""{"name":"\uDC00"}""", "object 'Object': the name cannot be read (an invalid escape); the object is called 'Object'.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_label":"\uD800"}}]}""", "field '_label' of 'Holder': the string cannot be read (an invalid escape).")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"\uD800":1}}]}""", "a field name of 'Holder' cannot be read (an invalid escape); the value is ignored.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_numbers":[1,"x"]}}]}""", "field '_numbers' of 'Holder': cannot read \"x\" as Int32.")]
    [InlineData("""{"components":[{"type":"Holder","fields":{"_count":1,"_count":2}}]}""", "field '_count' of 'Holder' is given twice; the last value is used.")]
    [InlineData("""{"components":[{"type":"Image","fields":{"m_color":"#12"}}]}""", "field 'm_color' of 'Image': cannot read \"#12\" as Color.")]
    [InlineData("""{"compnents":[{"type":"Image"}]}""", "the object has no member 'compnents' (it has name, active, layer, components, children); it is ignored.")]
    [InlineData("""{"components":[{"type":"Image","feilds":{}}]}""", "the component 'Image' has no member 'feilds' (it has type, fields); it is ignored.")]
    public void AValueOfTheWrongKindIsOneFaultLineAndTheRestLoads(string json, string fault)
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        Template template = Template.Parse("Bad", json, t.World)!;
        // Exactly one fault: a mistake must not set off a second message further on.
        string line = Assert.Single(template.Faults);
        Assert.StartsWith("Template 'Bad', line 1: object 'Object': ", line, StringComparison.Ordinal);
        Assert.EndsWith(fault, line, StringComparison.Ordinal);
        Assert.Equal(line, Assert.Single(log.Errors));
        // The rest of the template must still be usable after the fault.
        Assert.NotNull(template.Instantiate());
    }

    [Fact]
    public void AnAssetNameThatIsNoFileNameIsAFaultOfTheField()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        // The JSON escape is valid and gives a NUL character inside the asset name, so the text
        // parses and the trouble first shows when the name is looked up as a file.
        Template template = Template.Parse("Nul", """{"components":[{"type":"Image","fields":{"m_sprite":"UI/a\u0000b"}}]}""", t.World)!;
        Assert.Contains("field 'm_sprite' of 'Image': asset 'UI/a\0b' is not ", Assert.Single(template.Faults), StringComparison.Ordinal);
    }

    [Fact]
    public void FaultLinesOfAFileFullOfBadComponentsStayFewAndShort()
    {
        // A long name and thousands of bad components: each fault once named the whole path,
        // which made the log (and the parse) grow with the square of the file.
        string json = $$"""{"name":"{{new string('n', 100_000)}}","components":[{{string.Join(',', Enumerable.Repeat("1", 3000))}}]}""";
        using var log = new LogCapture();
        using var t = new TestHost();
        Template template = Template.Parse("Flood", json, t.World)!;
        // Of the 3000 faults the first 50 are kept, and one closing line counts the others: 3000 -
        // 50 = 2950, so 51 lines in all.
        Assert.Equal(51, template.Faults.Count);
        // The object's name alone has 100,000 characters, so a line below 200 proves that the name
        // is shortened in the message.
        Assert.All(template.Faults, f => Assert.True(f.Length < 200, f));
        Assert.Equal("Template 'Flood': 2950 more faults are not shown.", template.Faults[^1]);
        Assert.Equal(51, log.Errors.Count());
    }

    [Fact]
    public void FaultsNameTheLineOfTheValueAtFault()
    {
        const string Json = """
            {
              "name": "Root",
              "children": [
                { "name": "A",
                  "components": [
                    { "type": "Holder",
                      "fields": {
                        "_count": 1,
                        "_colour": "#FFFFFF"
                      } } ] } ] }
            """;
        using var log = new LogCapture();
        using var t = new TestHost();
        Assert.Equal(
            "Template 'Lines', line 9: object 'Root/A': component 'Holder' has no serialized field '_colour'; the value is ignored.",
            Assert.Single(Template.Parse("Lines", Json, t.World)!.Faults));
    }

    [Fact]
    public void TheLoaderGivesOnlyATemplateOrNullForMutatedTemplates()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        // The samples are drained into a list while the host is alive, because building them
        // creates scene objects and writes them with its world.
        List<byte[]> samples = [.. Samples(t.World).Select(Encoding.UTF8.GetBytes)];
        // The seed is fixed, so a failing input comes up again on the next run.
        Fuzz.Run(samples, 3000, seed: 9, input =>
        {
            // GetString replaces bytes that are not valid UTF-8, so Parse gets a well-formed
            // string here. The test below hands over the raw bytes.
            Template? template = Template.Parse("Fuzz", Encoding.UTF8.GetString(input), t.World);
            if (template is not null)
            {
                SceneObject copy = template.Instantiate();
                _ = Template.Capture(copy).ToJson(t.World);
                // All 3000 inputs share one host. Destroying the copy and stepping the host keeps
                // the objects of one input from piling up under the next.
                copy.Destroy();
                t.Host.Step();
            }
        });
    }

    [Fact]
    public void ATemplateReadFromItsBytesIsTheTemplateItsTextGives()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        List<byte[]> samples = [.. Samples(t.World).Select(Encoding.UTF8.GetBytes)];

        // A leading byte-order mark, and bytes that are not UTF-8 inside a name, read as the text does.
        samples.Add([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(TemplateTests.Sample)]);
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF does not occur in
        // UTF-8 at all, so both ways of reading must replace the same bytes in the name.
        samples.Add([.. Encoding.UTF8.GetBytes("{\"name\": \"R"), 0xC3, 0x28, 0xFF, .. Encoding.UTF8.GetBytes("\", \"components\": []}")]);
        Fuzz.Run(samples, 1500, seed: 10, input =>
        {
            string text = new Engine.Assets.TextAsset("Fuzz", input).Text;
            // Two templates are compared by what their instances write. If both readings are
            // refused, null equals null and the input passes; if just one is refused, the test
            // fails.
            Assert.Equal(Written(Template.Parse("Fuzz", text, t.World)), Written(Template.Parse("Fuzz", input, t.World)));
        });

        string? Written(Template? template)
        {
            if (template is null)
            {
                return null;
            }

            SceneObject copy = template.Instantiate();
            string json = Template.Capture(copy).ToJson(t.World);
            copy.Destroy();
            t.Host.Step();
            return json;
        }
    }

    /// <summary>The test fixtures, a written tree of every widget kind, and the shipped templates.</summary>
    private static IEnumerable<string> Samples(World world)
    {
        // This is an iterator, so nothing below runs until a caller enumerates it.
        yield return TemplateTests.Sample;
        SceneObject widgets = WidgetTree();
        yield return Template.Capture(widgets).ToJson(world);
        // The tree has done its work once its JSON is taken, and it is removed so that it does not
        // live on in the caller's host.
        widgets.Destroy();
        string resources = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        // The folder may be absent from the output directory; the two samples above are then the
        // whole set.
        if (Directory.Exists(resources))
        {
            foreach (string file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
            {
                string text = File.ReadAllText(file);
                // Other JSON resources may lie in the same folder, so a file is taken as a
                // template if it mentions components.
                if (text.Contains("\"components\"", StringComparison.Ordinal))
                {
                    yield return text;
                }
            }
        }
    }

    private static SceneObject WidgetTree()
    {
        var root = new SceneObject("Root") { Layer = Layers.UI };
        root.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(300, 200);
        root.AddComponent<Canvas>();
        root.AddComponent<VerticalLayoutGroup>();
        var button = new SceneObject("Button");
        button.SetParent(root);
        button.AddComponent<RectTransform>();
        Image image = button.AddComponent<Image>();
        image.Color = Color.Red;
        button.AddComponent<Button>();
        button.AddComponent<AlphaGroup>();
        var label = new SceneObject("Label");
        label.SetParent(button);
        label.AddComponent<RectTransform>();
        // Characters beyond ASCII take several bytes in UTF-8, which lets a mutation cut one in
        // the middle.
        label.AddComponent<Text>().Value = "héllo 日本";
        var toggle = new SceneObject("Toggle");
        toggle.SetParent(root);
        toggle.AddComponent<RectTransform>();
        toggle.AddComponent<Toggle>();
        toggle.AddComponent<GridLayoutGroup>();
        toggle.AddComponent<RawImage>();
        // Comes last because it needs the image and the label from below, and it puts references
        // to a component, an object and a list into the written sample.
        root.AddComponent<Holder>().Set(image, label, 4);
        return root;
    }
}
