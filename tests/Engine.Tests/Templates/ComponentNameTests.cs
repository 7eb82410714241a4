/*
 * Checks how a component type named in a template is matched to a C# type, and which steps a
 * behaviour type is given. The earlier tests go through Template.Parse and Instantiate and read
 * the outcome from the instance, the template's Faults and the captured log. The later ones ask a
 * ComponentRegistry directly, either a fresh one, so that the test controls what is registered, or
 * the shared one. The small nested behaviours at the end are the subjects of the step tests, and
 * their overrides are what those tests measure.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.UI;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.Templates;

public sealed class ComponentNameTests
{
    [Fact]
    public void ATemplateWrittenBeforeTheRenamesReadsIntoTheRenamedTypeAndIsWrittenUnderTheStableNames()
    {
        // As a tool stored it before the type and its field were renamed.
        const string Old = """
            { "name": "Lamps", "components": [
                { "type": "Engine.Tests.Templates.Lamp", "fields": { "_brightness": 7 } },
                { "type": "Tests.Lamp", "fields": { "_power": 3, "_next": { "ref": "" } } }
            ] }
            """;
        using var log = new LogCapture();
        using var t = new TestHost();
        Template old = Template.Parse("Lamps", Old, t.World)!;
        Assert.Empty(old.Faults);
        // Components keep the order of the file. The first entry uses the oldest type name with
        // "_brightness" (7), the second the stable name with "_power" (3), and the attributes on
        // Lantern lead both to _level.
        Lantern[] lamps = [.. old.Instantiate().Components.OfType<Lantern>()];
        Assert.Equal([7, 3], lamps.Select(l => l.Level));
        // The reference gives no index, so it resolves to the first Lantern on the object, not to
        // the one that holds the field.
        Assert.Same(lamps[0], lamps[1].Next);

        // Capture starts from the live object, so the names in this text come from the registered
        // type and not from the text parsed above.
        string json = Template.Capture(lamps[0].SceneObject).ToJson(t.World);
        Assert.Contains("\"type\": \"Tests.Lamp\"", json, StringComparison.Ordinal);
        Assert.Contains("\"_level\": 7", json, StringComparison.Ordinal);
        Assert.DoesNotContain("_brightness", json, StringComparison.Ordinal);
        Assert.DoesNotContain("Engine.Tests.Templates.Lamp", json, StringComparison.Ordinal);

        Template again = Template.Parse("Lamps", json, t.World)!;
        Lantern[] copies = [.. again.Instantiate().Components.OfType<Lantern>()];
        Assert.Equal([7, 3], copies.Select(l => l.Level));
        Assert.Same(copies[0], copies[1].Next);
        // Writing what was just read must give the same text, so a template does not drift when a
        // tool saves it repeatedly.
        Assert.Equal(json, again.ToJson(t.World));
        Assert.Empty(again.Faults);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A row has either an expected type or a fault. Full names match exactly, case included, and a
    /// short name works while one type has it: Image is found, but Twin exists under both Left and
    /// Right. The base type Component is not something a template can create.
    /// </summary>
    [Theory]
    [InlineData("Engine.Image", typeof(Image), null)]
    [InlineData("Image", typeof(Image), null)]
    [InlineData("Engine.Tests.Templates.Left.Twin", typeof(Left.Twin), null)]
    [InlineData("Twin", null, "component type 'Twin' is ambiguous (Engine.Tests.Templates.Left.Twin, Engine.Tests.Templates.Right.Twin)")]
    [InlineData("engine.image", null, "component type 'engine.image' is unknown")]
    [InlineData("Engine.Component", null, "component type 'Engine.Component' is unknown")]
    public void AComponentTypeIsFoundByItsStableNameOrAUniqueShortNameAndOtherwiseReportedWithItsLine(string name, Type? expected, string? fault)
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        // The component stands on the second line of this text, which is the line the fault below
        // has to name.
        Template template = Template.Parse("Names", $$"""
            { "name": "Root",
              "components": [ { "type": "{{name}}" } ] }
            """, t.World)!;
        Component[] components = [.. template.Instantiate().Components];
        if (expected is not null)
        {
            Assert.IsType(expected, Assert.Single(components));
            Assert.Empty(template.Faults);
        }
        else
        {
            // A type that cannot be found costs the object that component and nothing else, so the
            // object is still instantiated, with no components.
            Assert.Empty(components);
            string line = Assert.Single(template.Faults);
            Assert.StartsWith($"Template 'Names', line 2: object 'Root': {fault}", line, StringComparison.Ordinal);
            Assert.Equal(line, Assert.Single(log.Errors));
        }
    }

    [Fact]
    public void ATypeDerivedInAnotherAssemblyGetsThePrivateSerializedFieldsOfItsEngineBase()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        Template template = Template.Parse("Glow", """
            { "components": [ { "type": "GlowButton", "fields": { "_glow": 2, "m_normalColor": "#00FF00", "m_interactable": false } } ] }
            """, t.World)!;
        // GlowButton declares just _glow itself. The two m_ fields are inherited from Selectable
        // and are read back here through its properties.
        GlowButton glow = template.Instantiate().GetComponent<GlowButton>()!;
        Assert.Empty(template.Faults);
        Assert.Equal((2f, new Color(0, 255, 0), false), (glow.Glow, glow.NormalColor, glow.Interactable));
    }

    [Fact]
    public void AnAssemblysRegistrationBringsTheAssembliesItReferencesAndANameTakenTwiceIsAProgrammingError()
    {
        // A fresh registry holds nothing yet, so finding Engine.Image after this single Register
        // call shows that the engine's own components came along with it.
        var registry = new ComponentRegistry();
        EngineTestsComponents.Register(registry);
        Assert.Same(typeof(Image), registry.Find("Engine.Image")?.Type);
        Assert.Same(typeof(Lantern), registry.Find("Tests.Lamp")?.Type);
        Assert.Same(typeof(Lantern), registry.Find("Engine.Tests.Templates.Lamp")?.Type);
        Assert.Contains(registry.Find("Engine.Image")!.Fields, f => f.Name == "m_color");

        // Lantern already holds this name, so Add must throw although the new entry is for another
        // type.
        var clash = new ComponentInfo("Tests.Lamp", typeof(Holder), () => new Holder(), []);
        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(() => registry.Add(clash));
        Assert.Contains("'Tests.Lamp'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AQueuedRegistrationRunsAtTheFirstLookUpWithTheOnesItQueuesAndALookUpInsideItDoesNotRecurse()
    {
        var registry = new ComponentRegistry();
        var ran = new List<string>();
        registry.Enqueue(r =>
        {
            ran.Add("first");
            r.Enqueue(_ => ran.Add("queued meanwhile"));
            // Lantern is not registered until the next statement. This look-up runs while the
            // queue is being worked off and must answer null at once, not start the queue again.
            Assert.Null(r.Find("Tests.Lamp"));
            EngineTestsComponents.Register(r);
            ran.Add("first done");
        });
        // Enqueue stores the registration without running it.
        Assert.Empty(ran);

        Assert.Same(typeof(Lantern), registry.Find("Tests.Lamp")?.Type);
        // The registration queued from inside waits until the first has finished, but it still
        // runs before the outer Find returns.
        Assert.Equal(["first", "first done", "queued meanwhile"], ran);
        Assert.Equal(BehaviourSteps.Update, registry.StepsOf(typeof(Ticker)));
        // StepsOf was one more look-up after the queue emptied. The count stays at 3 because a
        // registration runs once.
        Assert.Equal(3, ran.Count);
    }

    /// <summary>
    /// Steps add up along the base types: LateTicker overrides OnDestroy and OnApplicationPause and
    /// inherits Update from Ticker, which makes three flags. Hidden overrides Update alone but is
    /// expected to have All, since a private type cannot be named from outside its class.
    /// </summary>
    [Theory]
    [InlineData(typeof(Ticker), BehaviourSteps.Update)]
    [InlineData(typeof(LateTicker), BehaviourSteps.Update | BehaviourSteps.OnDestroy | BehaviourSteps.OnApplicationPause)]
    [InlineData(typeof(GenericTicker<int>), BehaviourSteps.LateUpdate)]
    [InlineData(typeof(Holder), BehaviourSteps.Awake)]
    [InlineData(typeof(Hidden), BehaviourSteps.All)]
    public void ABehaviourTypeHasTheStepsItOrItsBasesOverride(Type type, BehaviourSteps steps) => Assert.Equal(steps, ComponentRegistry.Shared.StepsOf(type));

    [Fact]
    public void ABehaviourTheBuildStepCannotNameStillGetsItsSteps()
    {
        using var t = new TestHost();
        Hidden hidden = new SceneObject("hidden").AddComponent<Hidden>();
        t.Host.Step();
        // One host step must give exactly one Update, so having every step assigned does not call
        // the override twice.
        Assert.Equal(1, hidden.Updates);
    }

    /// <summary>
    /// Left unsealed so that LateTicker can derive from it and show that inherited overrides count.
    /// </summary>
    internal class Ticker : Behaviour
    {
        protected override void Update()
        {
        }
    }

    internal sealed class LateTicker : Ticker
    {
        protected override void OnDestroy()
        {
        }

        protected override void OnApplicationPause(bool paused)
        {
        }
    }

    internal sealed class GenericTicker<T> : Behaviour
    {
        protected override void LateUpdate()
        {
        }
    }

    private sealed class Hidden : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }
}
