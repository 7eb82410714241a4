/*
 * Compiles small source strings in memory, runs ComponentGenerator over them and checks three
 * outcomes: the registration code for valid components, the errors for those that cannot be
 * registered, and the compiler warnings that SerializeFieldSuppressor silences. Run returns the
 * compilation with the generated sources added, beside the generator's own diagnostics. Load turns
 * such a compilation into a real assembly, which the first test drives by reflection because its
 * types do not exist when the test itself is compiled.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.Loader;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Engine.Generators.Tests;

public sealed class ComponentGeneratorTests
{
    /// <summary>
    /// Mixes the shapes the generator has to handle: a renamed class and field, serialized fields
    /// of differing access, a readonly list, a plain field to be left out, a protected constructor,
    /// and a subclass that adds only one override.
    /// </summary>
    private const string Valid = """
        using Engine.Scene;
        using Engine.Templates;
        namespace Probe;

        [ComponentName("Tests.Lamp")]
        [FormerlySerializedAs("Probe.OldLamp")]
        public class Lamp : Behaviour
        {
            [SerializeField, FormerlySerializedAs("_power")] private int _level;
            [SerializeField] internal string _label = "";
            [SerializeField] public float[] Weights = [];
            [SerializeField] private readonly System.Collections.Generic.List<Lamp> _others = [];
            private int m_plain;

            protected Lamp() { }

            public int Level => _level;

            protected override void Update() => m_plain++;
        }

        internal sealed class Lantern : Lamp
        {
            protected override void OnDestroy() { }
        }
        """;

    [Fact]
    public void WhatTheGeneratorWritesRegistersNamesFieldsFactoriesAndSteps()
    {
        (Compilation output, ImmutableArray<Diagnostic> diagnostics) = Run(Valid);
        // Holds only what the generator reported; errors in the code it wrote surface when Load
        // emits the assembly.
        Assert.Empty(diagnostics);
        Assembly assembly = Load(output);

        var registry = new ComponentRegistry();
        // The source declares no ProbeComponents, so finding it proves that it was generated.
        // Register is static, hence the null target.
        assembly.GetType("Probe.ProbeComponents")!.GetMethod("Register")!.Invoke(null, [registry]);
        ComponentInfo lamp = registry.Find("Tests.Lamp")!;
        // The same instance under both names: the former name is an alias, not a second
        // registration.
        Assert.Same(lamp, registry.Find("Probe.OldLamp"));
        // Declaration order is expected, and m_plain is absent because it lacks SerializeField.
        Assert.Equal(["_level", "_label", "Weights", "_others"], lamp.Fields.Select(f => f.Name));

        // Has to work although Lamp's constructor is protected.
        Component made = lamp.Create();
        // Looked up by its former name; reading 7 back through Level shows that the alias reaches
        // the private _level field.
        SerializedField level = lamp.FindField("_power")!;
        level.SetValue(made, 7);
        Assert.Equal(7, made.GetType().GetProperty("Level")!.GetValue(made));
        SerializedField weights = lamp.FindField("Weights")!;
        // A list is assigned to a float[] field, so the setter has to convert it: the cast on the
        // next line fails otherwise.
        weights.SetValue(made, new List<float> { 1, 2 });
        Assert.Equal([1f, 2f], (float[])weights.GetValue(made)!);
        Assert.Same(typeof(float), weights.ItemType);

        ComponentInfo lantern = registry.Find("Probe.Lantern")!;
        // Lantern declares no fields of its own and must list those it inherits.
        Assert.Equal(lamp.Fields, lantern.Fields);
        Assert.Equal(BehaviourSteps.Update, registry.StepsOf(lamp.Type));
        // Lantern overrides only OnDestroy, so Update has to be picked up from its base class.
        Assert.Equal(BehaviourSteps.Update | BehaviourSteps.OnDestroy, registry.StepsOf(lantern.Type));
        Assert.Same(typeof(Image), registry.Find("Engine.Image")?.Type);
    }

    /// <summary>
    /// ENG002 names a type that cannot be registered, here a private nested class and an open
    /// generic. ENG001 names a field, here one whose type is a private enum that code outside Dial
    /// cannot mention.
    /// </summary>
    [Theory]
    [InlineData("public static class Outer { private sealed class Secret : Component { [SerializeField] private int _x; } }", "ENG002", "Outer.Secret")]
    [InlineData("public sealed class Box<T> : Component { [SerializeField] private int _x; }", "ENG002", "Box<T>")]
    [InlineData("public sealed class Dial : Component { [SerializeField] private Mode _mode; private enum Mode { A } }", "ENG001", "'_mode' of 'Probe.Dial'")]
    public void WhatCannotBeRegisteredIsACompileErrorNamingIt(string source, string id, string named)
    {
        (_, ImmutableArray<Diagnostic> diagnostics) = Run("using Engine.Scene; using Engine.Templates; namespace Probe; " + source);
        Diagnostic diagnostic = Assert.Single(diagnostics);
        Assert.Equal((id, DiagnosticSeverity.Error), (diagnostic.Id, diagnostic.Severity));
        Assert.Contains(named, diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    [Fact]
    public async Task OnlySerializedFieldsAreSparedTheNeverAssignedWarning()
    {
        (Compilation output, _) = Run("""
            using Engine.Scene;
            using Engine.Templates;
            namespace Probe;
            public sealed class Gauge : Component
            {
                [SerializeField] private int _set;
                private int m_unset;
                public int Sum => _set + m_unset;
            }
            """);
        // Suppressed diagnostics are normally dropped from the results. Reporting them keeps the
        // warning for _set in the list, marked as suppressed, so that both can be counted and told
        // apart.
        var options = new CompilationWithAnalyzersOptions(new AnalyzerOptions([]), null, concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true);
        ImmutableArray<Diagnostic> all = await output.WithAnalyzers([new SerializeFieldSuppressor()], options).GetAllDiagnosticsAsync();
        Diagnostic[] unassigned = [.. all.Where(d => d.Id == "CS0649")];
        Assert.Equal(2, unassigned.Length);
        Assert.Single(unassigned, d => d.IsSuppressed && d.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains("_set", StringComparison.Ordinal));
        Assert.Single(unassigned, d => !d.IsSuppressed && d.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains("m_unset", StringComparison.Ordinal));
    }

    private static (Compilation Output, ImmutableArray<Diagnostic> Diagnostics) Run(string source)
    {
        // The runtime host supplies this list of assembly paths as one string, joined by the
        // platform's path separator.
        string[] platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        MetadataReference[] references = [.. platform.Select(p => MetadataReference.CreateFromFile(p)), MetadataReference.CreateFromFile(typeof(Component).Assembly.Location)];
        var parseOptions = new CSharpParseOptions(LanguageVersion.Preview);
        CSharpCompilation compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, parseOptions)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // The driver gets the same parse options as the source, since a compilation refuses syntax
        // trees of differing language versions.
        CSharpGeneratorDriver.Create([new ComponentGenerator().AsSourceGenerator()], parseOptions: parseOptions).RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out ImmutableArray<Diagnostic> diagnostics);
        return (output, diagnostics);
    }

    private static Assembly Load(Compilation compilation)
    {
        using var stream = new MemoryStream();
        Microsoft.CodeAnalysis.Emit.EmitResult result = compilation.Emit(stream);
        Assert.True(result.Success, string.Join('\n', result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        // Emit leaves the stream at its end, and loading reads from the current position.
        stream.Position = 0;
        return new AssemblyLoadContext("probe", isCollectible: true).LoadFromStream(stream);
    }
}
