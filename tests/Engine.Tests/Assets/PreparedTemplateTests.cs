/*
 * Checks that reading an archive's templates ahead of time changes nothing but when the work is
 * done. PrepareTemplatesAside reads named templates from a file and keeps them waiting; a later
 * load from the same path takes one if the bytes match. Each test compares or inspects the
 * template's JSON and the logged errors that Load returns. The waiting templates are static state,
 * so the tests drop them in a finally block and a plain load used for comparison has to run before
 * anything is prepared.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Templates;
using Nonogram.Testing;

namespace Engine.Tests.Assets;

public sealed class PreparedTemplateTests
{
    // A sprite of the archive, a sprite found nowhere between two faults of the file itself, and a list whose middle item is missing.
    private const string Panel = """
        { "name": "Early", "components": [ { "type": "RectTransform" } ],
          "children": [
            { "name": "Cell", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": { "asset": "UI/dot", "border": [2, 2, 2, 2] }, "m_colour": "#FF0000" } } ] },
            { "name": "Lost", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": "UI/nowhere", "m_color": 5 } } ] },
            { "name": "Strip", "components": [ { "type": "RectTransform" }, { "type": "Engine.Tests.Templates.FieldKinds", "fields": { "_sprites": ["UI/dot", "UI/gone", "UI/dot"] } } ] }
          ] }
        """;

    /// <summary>
    /// Encodes the panel and hands it to the overload below, which takes raw bytes so that mutated,
    /// possibly malformed JSON can be packed as well.
    /// </summary>
    private static byte[] Archive(string panel = Panel, string name = "ui/early") => Archive(AssetFixtures.Utf8(panel), name);

    private static byte[] Archive(byte[] panel, string name) => AssetFixtures.Archive(name, [],
        ("Early", AssetKind.Template, "Early.json", panel),
        ("Other", AssetKind.Template, "Other.json", AssetFixtures.Utf8("""{ "name": "Other", "components": [ { "type": "RectTransform" } ] }""")),
        ("UI/dot", AssetKind.Sprite, "UI/dot.png", AssetFixtures.Png(8, 8)));

    /// <summary>The template loaded from <paramref name="zip"/> written out, with the error lines the load logged.</summary>
    private static (string? Json, string[] Errors) Load(TestHost t, byte[] zip, string source)
    {
        // Capturing begins before the archive is opened, so errors from opening, loading and
        // instantiating are all in the result.
        using var log = new LogCapture();
        AssetArchive? archive = AssetArchive.LoadFromBytes(zip, source);
        try
        {
            // Either step may give null for damaged input; the JSON then stays null, and the
            // errors are still returned.
            Template? template = archive?.LoadAsset<Template>("Early");
            string? json = null;
            if (template is not null)
            {
                SceneObject copy = template.Instantiate();
                json = Template.Capture(copy).ToJson(t.World);
                copy.Destroy();
                t.Host.Step();
            }

            // The errors are copied out before the finally block runs, so nothing logged by the
            // unload is included.
            return (json, [.. log.Errors]);
        }
        finally
        {
            // Unloading with its objects makes the next Load start afresh instead of meeting an
            // archive or assets left by this one.
            archive?.Unload(unloadAllLoadedObjects: true);
        }
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // The file read ahead is the one loaded: its template is taken.
        { "same", true },
        // The file changed after it was read ahead: the load reads the new one itself.
        { "changed", false },
        // No file was there to read ahead: the load reads its bytes as always.
        { "missing", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATemplateReadAheadIsTakenOnlyFromTheVeryBytesItWasReadFrom(string kind, bool taken)
    {
        using var t = new TestHost();
        string file = Path.Combine(t.DataDir, "early.zip");
        // For "changed", the archive that is loaded has its child Strip renamed to Band, while the
        // file on disk keeps Strip. A template wrongly taken from the file would therefore show in
        // the JSON.
        byte[] loaded = kind == "changed" ? Archive(Panel.Replace("\"Strip\"", "\"Band\"", StringComparison.Ordinal)) : Archive();
        if (kind != "missing")
        {
            File.WriteAllBytes(file, Archive());
        }

        (string? expected, string[] expectedErrors) = Load(t, loaded, file);
        // The expected result was loaded above while nothing was waiting. Of the four names only
        // "Early" and "Other" are templates in the archive; the sprite and the absent name add
        // nothing, so 2 wait, or 0 when there is no file.
        AssetArchive.PrepareTemplatesAside(file, ["Early", "Other", "UI/dot", "Absent"]);
        Assert.Equal(kind == "missing" ? 0 : 2, AssetArchive.PreparedTemplatesWaiting);
        try
        {
            (string? json, string[] errors) = Load(t, loaded, file);
            // Load asks only for "Early". If it is taken, "Other" is left and the count is 1; if
            // the bytes differ, both are left and it is 2.
            Assert.Equal(kind == "missing" ? 0 : taken ? 1 : 2, AssetArchive.PreparedTemplatesWaiting);
            Assert.NotNull(json);
            Assert.Equal(expected, json);
            Assert.Equal(expectedErrors, errors);
        }
        finally
        {
            AssetArchive.DropPreparedTemplates();
        }

        Assert.Equal(0, AssetArchive.PreparedTemplatesWaiting);
    }

    [Fact]
    public void ATemplateReadAheadLogsItsFaultsInFileOrderAndLeavesOutWhatIsMissing()
    {
        using var t = new TestHost();
        string file = Path.Combine(t.DataDir, "early.zip");
        File.WriteAllBytes(file, Archive());
        AssetArchive.PrepareTemplatesAside(file, ["Early"]);
        try
        {
            (string? json, string[] errors) = Load(t, Archive(), file);
            // Only "Early" was prepared, so 0 waiting shows that the load used it and that the
            // errors below come from the template read ahead.
            Assert.Equal(0, AssetArchive.PreparedTemplatesWaiting);
            // Collection requires exactly these four errors in this order. The missing sprite on
            // Lost sits between two faults of the JSON itself, so a fault found only when assets
            // are looked up must still be logged in its place.
            Assert.Collection(
                errors,
                e => Assert.Contains("object 'Early/Cell': component 'Image' has no serialized field 'm_colour'", e, StringComparison.Ordinal),
                e => Assert.Contains("object 'Early/Lost': field 'm_sprite' of 'Image': asset 'UI/nowhere' is not found", e, StringComparison.Ordinal),
                e => Assert.Contains("object 'Early/Lost': field 'm_color' of 'Image'", e, StringComparison.Ordinal),
                e => Assert.Contains("object 'Early/Strip': field '_sprites' of 'FieldKinds': asset 'UI/gone' is not found", e, StringComparison.Ordinal));

            // The missing sprite leaves the field as it was; the list keeps its place with nothing in it.
            Assert.Contains("\"UI/dot\"", json, StringComparison.Ordinal);
            Assert.DoesNotContain("UI/nowhere", json, StringComparison.Ordinal);
            Assert.Contains("\"_sprites\": [", json, StringComparison.Ordinal);
        }
        finally
        {
            AssetArchive.DropPreparedTemplates();
        }
    }

    [Fact]
    public void AMutatedTemplateReadAheadIsTheTemplateAndFaultsAPlainLoadGives()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        string file = Path.Combine(t.DataDir, "fuzz.zip");
        List<byte[]> samples = [AssetFixtures.Utf8(Panel), AssetFixtures.Utf8(Templates.TemplateTests.Sample)];
        Fuzz.Run(samples, 600, seed: 22, input =>
        {
            // The mutation is applied to the template's JSON before it is packed, so the zip stays
            // valid and the damage reaches the template reader.
            byte[] zip = Archive(input, "ui/fuzz");
            (string? plain, string[] plainErrors) = Load(t, zip, file);
            // The file gets the same bytes that Load receives, which is the condition for a
            // prepared template to be taken. The plain load has already run by then.
            File.WriteAllBytes(file, zip);
            AssetArchive.PrepareTemplatesAside(file, ["Early"]);
            try
            {
                (string? ahead, string[] aheadErrors) = Load(t, zip, file);
                // Both results may be null when the template is refused; what matters is that the
                // two ways agree, including on the order of the errors.
                Assert.Equal(plain, ahead);
                Assert.Equal(plainErrors, aheadErrors);
            }
            finally
            {
                // Dropped after each input, so that a template left waiting cannot affect the
                // plain load of the next one.
                AssetArchive.DropPreparedTemplates();
            }
        });
    }
}
