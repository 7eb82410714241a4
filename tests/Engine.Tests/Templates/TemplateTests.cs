/*
 * Covers the life of a template from file to objects and back: loading by name, instantiating,
 * cloning a live object, writing and reading again. HostWith puts a JSON file into a new host's
 * resource folder, and TemplateLibrary.For(t.World) then finds it by the same name. Most
 * assertions read a Holder, whose fields show whether values were set and references point into
 * the right copy. Sample is the common good case, which the fault tests also use.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.UI;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.Templates;

public sealed class TemplateTests
{
    /// <summary>
    /// References are paths from the root, such as "Icon/Badge". The text mixes short and full type
    /// names, and gives one colour as hex and the other as four numbers, so that both forms are
    /// read.
    /// </summary>
    internal const string Sample = """
        {
          "name": "Panel",
          "layer": 5,
          "components": [
            { "type": "RectTransform", "fields": { "m_sizeDelta": [300, 200] } },
            { "type": "Holder", "fields": {
                "_image": { "ref": "Icon" },
                "_child": { "ref": "Icon/Badge" },
                "_images": [ { "ref": "Icon" }, { "ref": "Icon/Badge", "component": "Image" } ],
                "_count": 3,
                "_label": "héllo 日本",
                "_tint": "#FF000080",
                "_numbers": [1, 2, 3],
                "_keys": ["level", "hint"]
            } }
          ],
          "children": [
            { "name": "Icon", "components": [ { "type": "RectTransform" }, { "type": "Engine.Image", "fields": { "m_color": [0, 0, 1, 1] } } ],
              "children": [ { "name": "Badge", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The caller owns the host and must dispose it. The file is written before the host is
    /// returned, so the first look-up already finds it.
    /// </summary>
    private static TestHost HostWith(string name, string json)
    {
        var t = new TestHost();
        string path = Path.Combine(t.Folders.BuiltinResources, name + ".json");
        // A name may contain a folder, as "UI/Panel" does, and WriteAllText does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return t;
    }

    [Fact]
    public void TwoInstancesAreIndependentWithReferencesRepointedIntoEachCopy()
    {
        using var t = HostWith("UI/Panel", Sample);
        Template template = TemplateLibrary.For(t.World).Load("UI/Panel")!;
        SceneObject a = template.Instantiate();
        SceneObject b = template.Instantiate();

        Holder ha = a.GetComponent<Holder>()!;
        Holder hb = b.GetComponent<Holder>()!;
        // Awake saw the image and the count, so fields are filled before the component wakes.
        Assert.True(ha.AwokeWithFields);
        Assert.Same(a.Find("Icon")!.GetComponent<Image>(), ha.ImageRef);
        Assert.Same(b.Find("Icon")!.GetComponent<Image>(), hb.ImageRef);
        Assert.Same(a.Find("Icon/Badge"), ha.Child);
        // The second entry names its component type in the reference, the first leaves it to the
        // list's element type; both give the Image.
        Assert.Equal([a.Find("Icon")!.GetComponent<Image>()!, a.Find("Icon/Badge")!.GetComponent<Image>()!], ha.Images);
        Assert.Equal(3, ha.Count);
        Assert.Equal("héllo 日本", ha.Label);
        // The last two hex digits are alpha: 0x80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), ha.Tint);
        // In the array form the channels run from 0 to 1, so [0, 0, 1, 1] is opaque blue.
        Assert.Equal(new Color(0, 0, 255), ha.ImageRef!.Color);
        Assert.Equal(Layers.UI, a.Layer);
        Assert.False(a.Find("Icon/Badge")!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(300, 200), a.GetComponent<RectTransform>()!.SizeDelta);

        // Changing one copy leaves the other alone, lists included.
        ha.Numbers.Add(4);
        ha.ImageRef.Color = Color.Red;
        Assert.Equal([1, 2, 3], hb.Numbers);
        Assert.Equal(["level", "hint"], ha.Keys);
        // Equal content is not enough: a shared array would let a change in one copy reach the
        // other.
        Assert.NotSame(ha.Keys, hb.Keys);
        Assert.Equal(new Color(0, 0, 255), hb.ImageRef!.Color);
    }

    [Fact]
    public void ALiveObjectClonesWithInternalReferencesRepointedAndExternalOnesShared()
    {
        using var t = new TestHost();
        // Stands outside the cloned tree and has two parts: its Image is the external reference,
        // and the object itself becomes the clone's parent.
        var outside = new SceneObject("outside");
        Image shared = outside.AddComponent<Image>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        Image own = child.AddComponent<Image>();
        own.Color = Color.Red;
        Holder holder = root.AddComponent<Holder>();
        holder.Set(own, child, 5);
        // Set left a list with own at index 0, so the external image lands at index 1, where it is
        // checked after cloning.
        holder.Images.Add(shared);
        // Changes the source to 99 so that the clone's 7 can only come from the field's
        // initializer.
        holder.NotSerialized = 99;

        SceneObject copy = Template.Clone(root, outside);
        Holder h = copy.GetComponent<Holder>()!;
        Assert.Same(outside, copy.Parent);
        Assert.Same(copy.FindChild("child")!.GetComponent<Image>(), h.ImageRef);
        Assert.NotSame(own, h.ImageRef);
        Assert.Equal(Color.Red, h.ImageRef!.Color);
        // An image outside the cloned tree has no counterpart in the copy, so the reference stays
        // with the original object.
        Assert.Same(shared, h.Images[1]);
        Assert.Equal(7, h.NotSerialized);
    }

    [Fact]
    public void FaultsAreLoggedOnceEachWithTemplateAndPathAndTheRestLoads()
    {
        // Four separate mistakes, with a good value and a good component placed after them, so the
        // test sees that loading goes on past each one.
        const string Bad = """
            {
              "name": "Root",
              "components": [ { "type": "Holder", "fields": { "_image": { "ref": "Nowhere" }, "_missing": 1, "_count": "three", "_label": "kept" } } ],
              "children": [ { "name": "Child", "components": [ { "type": "NoSuchWidget" }, { "type": "Image" } ] } ]
            }
            """;
        using var log = new LogCapture();
        using var t = HostWith("Bad", Bad);
        SceneObject root = TemplateLibrary.For(t.World).Instantiate("Bad")!;
        Holder holder = root.GetComponent<Holder>()!;
        Assert.Null(holder.ImageRef);
        Assert.Equal("kept", holder.Label);
        Assert.NotNull(root.Find("Child")!.GetComponent<Image>());

        string[] errors = [.. log.Errors];
        Assert.Equal(4, errors.Length);
        Assert.Contains("Template 'Bad', line 3: object 'Root': field '_image' of 'Holder': reference 'Nowhere' does not resolve", errors[1], StringComparison.Ordinal);
        Assert.Contains("Template 'Bad', line 3: object 'Root': component 'Holder' has no serialized field '_missing'", errors[2], StringComparison.Ordinal);
        Assert.Contains("Template 'Bad', line 3: object 'Root': field '_count' of 'Holder': cannot read \"three\" as Int32", errors[3], StringComparison.Ordinal);
        Assert.Contains("Template 'Bad', line 4: object 'Root/Child': component type 'NoSuchWidget' is unknown", errors[0], StringComparison.Ordinal);

        // Loaded once: a second instance logs nothing more.
        TemplateLibrary.For(t.World).Instantiate("Bad");
        // Faults belong to loading the template and not to making an instance, so the count stays
        // at 4.
        Assert.Equal(4, log.Errors.Count());
    }

    [Fact]
    public void AWrittenTemplateReadsBackTheSame()
    {
        using var log = new LogCapture();
        using var t = HostWith("UI/Panel", Sample);
        SceneObject original = TemplateLibrary.For(t.World).Instantiate("UI/Panel")!;
        // Changes the live object after it was made, so the 9 found in the copy shows that Capture
        // takes the present state and not the template's.
        original.GetComponent<Holder>()!.Numbers.Add(9);
        string json = Template.Capture(original).ToJson(t.World);
        SceneObject copy = Template.Parse("again", json, t.World)!.Instantiate();

        Holder h = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Find("Icon")!.GetComponent<Image>(), h.ImageRef);
        Assert.Same(copy.Find("Icon/Badge"), h.Child);
        Assert.Equal([1, 2, 3, 9], h.Numbers);
        // This array was never touched after loading, and it must survive the capture just like
        // the list that was changed.
        Assert.Equal(["level", "hint"], h.Keys);
        Assert.Equal("héllo 日本", h.Label);
        Assert.Equal(new Color(255, 0, 0, 128), h.Tint);
        Assert.Equal(new System.Numerics.Vector2(300, 200), copy.GetComponent<RectTransform>()!.SizeDelta);
        Assert.False(copy.Find("Icon/Badge")!.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SpritesComeFromPngResourcesSharedByEveryCopyAndAMissingOneIsLogged()
    {
        // Cell gives its sprite as an object with a border, Lost as a plain name that has no file
        // behind it.
        const string Json = """
            { "name": "Root", "components": [ { "type": "RectTransform" } ],
              "children": [
                { "name": "Cell", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": { "asset": "UI/cell", "border": [2, 3, 4, 5] }, "m_type": "Sliced" } } ] },
                { "name": "Lost", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": "UI/nothing" } } ] }
              ] }
            """;
        using var log = new LogCapture();
        using var t = HostWith("Board", Json);

        // A PNG's signature and header chunk are all the engine reads of it before drawing.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 16, 0, 0, 0, 8, 8, 6, 0, 0, 0];
        Directory.CreateDirectory(Path.Combine(t.Folders.BuiltinResources, "UI"));
        // The image has to be in place before Load below, since that is where sprite names are
        // resolved.
        File.WriteAllBytes(Path.Combine(t.Folders.BuiltinResources, "UI", "cell.png"), png);
        Template template = TemplateLibrary.For(t.World).Load("Board")!;
        Image a = template.Instantiate().Find("Cell")!.GetComponent<Image>()!;
        Image b = template.Instantiate().Find("Cell")!.GetComponent<Image>()!;
        // 16 and 8 are the width and height bytes of the header above, so the size was read from
        // the file.
        Assert.Equal((16, 8), (a.Sprite!.Texture.Width, a.Sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector4(2, 3, 4, 5), a.Sprite.Border);
        Assert.Equal(ImageType.Sliced, a.Type);
        // Objects are copied for each instance but assets are not, so both images hold the same
        // Sprite.
        Assert.Same(a.Sprite, b.Sprite);
        // One line, although two instances were made, and it gives the object's path, the field
        // and the asset name.
        Assert.Single(log.Errors, e => e.Contains("'Root/Lost': field 'm_sprite' of 'Image'", StringComparison.Ordinal) && e.Contains("asset 'UI/nothing'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text is no JSON at all. The second is valid JSON of the wrong shape, so the two
    /// are refused at different checks.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "the root must be an object")]
    public void AMalformedTemplateIsNullWithALogLine(string json, string fault)
    {
        using var log = new LogCapture();
        using var t = HostWith("Broken", json);
        // Without a root object there is nothing to load in part, so the result is null instead of
        // a template with faults.
        Assert.Null(TemplateLibrary.For(t.World).Load("Broken"));
        Assert.Single(log.Errors, e => e.StartsWith("Template 'Broken'", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
    }
}
