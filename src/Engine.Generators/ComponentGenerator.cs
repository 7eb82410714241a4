using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Engine.Generators;

/// <summary>
/// Writes, for each assembly that uses the engine, the class that registers its component types:
/// stable names, factories, accessors of every serialized field (private ones through unsafe
/// accessors, which native builds support), former names, and the lifecycle steps each behaviour
/// type overrides. The class queues its registration when its assembly's code first runs; the
/// registry runs it at its first look-up.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentGenerator : IIncrementalGenerator
{
    private static readonly string[] s_steps =
    [
        "Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "OnDisable", "OnDestroy", "OnApplicationPause", "OnApplicationQuit",
    ];

    private static readonly DiagnosticDescriptor s_unreachableField = new(
        "ENG001",
        "Serialized field cannot be registered",
        "Serialized field '{0}' of '{1}' cannot be registered: {2}",
        "Engine",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor s_hiddenComponent = new(
        "ENG002",
        "Component type with serialized fields is not reachable",
        "Component type '{0}' has serialized fields but cannot be registered for templates: make it (and the types it is nested in) internal or public, and not generic",
        "Engine",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly SymbolDisplayFormat s_format = SymbolDisplayFormat.FullyQualifiedFormat;

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValueProvider<string?> rootNamespace = context.AnalyzerConfigOptionsProvider.Select(
            static (options, _) => options.GlobalOptions.TryGetValue("build_property.RootNamespace", out string? value) && value.Length > 0 ? value : null);
        context.RegisterSourceOutput(context.CompilationProvider.Combine(rootNamespace), static (spc, pair) => Emit(spc, pair.Left, pair.Right));
    }

    private static void Emit(SourceProductionContext context, Compilation compilation, string? rootNamespace)
    {
        INamedTypeSymbol? component = compilation.GetTypeByMetadataName("Engine.Scene.Component");
        INamedTypeSymbol? registry = compilation.GetTypeByMetadataName("Engine.Templates.ComponentRegistry");
        if (component is null || registry is null)
        {
            return;
        }

        var engine = new EngineSymbols(
            component,
            compilation.GetTypeByMetadataName("Engine.Scene.Behaviour"),
            compilation.GetTypeByMetadataName("Engine.Templates.SerializeFieldAttribute"),
            compilation.GetTypeByMetadataName("Engine.Templates.ComponentNameAttribute"),
            compilation.GetTypeByMetadataName("Engine.Templates.FormerlySerializedAsAttribute"),
            compilation.GetTypeByMetadataName("Engine.Templates.ComponentAssemblyAttribute"),
            compilation.GetTypeByMetadataName("System.Collections.Generic.List`1"));

        string className = Identifier(compilation.AssemblyName ?? "Assembly") + "Components";
        string ns = Namespace(rootNamespace ?? compilation.AssemblyName ?? "Generated");
        var writer = new Writer(compilation, engine, className, context);
        foreach (INamedTypeSymbol type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            if (type.TypeKind == TypeKind.Class && !type.IsStatic && DerivesFrom(type, component))
            {
                writer.Add(type);
            }
        }

        var references = new List<string>();
        if (engine.ComponentAssembly is not null)
        {
            foreach (IAssemblySymbol assembly in compilation.SourceModule.ReferencedAssemblySymbols)
            {
                foreach (AttributeData attribute in assembly.GetAttributes())
                {
                    if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, engine.ComponentAssembly)
                        && attribute.ConstructorArguments.Length == 1
                        && attribute.ConstructorArguments[0].Value is INamedTypeSymbol registrar
                        && compilation.IsSymbolAccessibleWithin(registrar, compilation.Assembly))
                    {
                        references.Add(registrar.ToDisplayString(s_format));
                    }
                }
            }
        }

        references.Sort(System.StringComparer.Ordinal);
        context.AddSource(className + ".g.cs", SourceText.From(writer.Source(ns, references), Encoding.UTF8));
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (INamespaceSymbol child in ns.GetNamespaceMembers())
        {
            foreach (INamedTypeSymbol t in AllTypes(child))
            {
                yield return t;
            }
        }

        foreach (INamedTypeSymbol t in ns.GetTypeMembers())
        {
            foreach (INamedTypeSymbol n in WithNested(t))
            {
                yield return n;
            }
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (INamedTypeSymbol nested in type.GetTypeMembers())
        {
            foreach (INamedTypeSymbol n in WithNested(nested))
            {
                yield return n;
            }
        }
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (INamedTypeSymbol? t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, baseType))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A valid namespace from a dotted name: "my-game.1" → "my_game._1".</summary>
    private static string Namespace(string name)
    {
        IEnumerable<string> segments = name.Split('.').Where(s => s.Length > 0).Select(segment =>
        {
            var sb = new StringBuilder();
            foreach (char c in segment)
            {
                sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
            }

            return char.IsDigit(sb[0]) ? "_" + sb : sb.ToString();
        });
        string ns = string.Join(".", segments);
        return ns.Length == 0 ? "Generated" : ns;
    }

    /// <summary>"Engine.Tests" → "EngineTests", "nonogram" → "Nonogram".</summary>
    private static string Identifier(string assemblyName)
    {
        var sb = new StringBuilder();
        bool upper = true;
        foreach (char c in assemblyName)
        {
            if (char.IsLetterOrDigit(c) || c == '_')
            {
                sb.Append(upper ? char.ToUpperInvariant(c) : c);
                upper = false;
            }
            else
            {
                upper = true;
            }
        }

        if (sb.Length == 0 || char.IsDigit(sb[0]))
        {
            sb.Insert(0, '_');
        }

        return sb.ToString();
    }

    private sealed class EngineSymbols(
        INamedTypeSymbol component,
        INamedTypeSymbol? behaviour,
        INamedTypeSymbol? serializeField,
        INamedTypeSymbol? componentName,
        INamedTypeSymbol? formerName,
        INamedTypeSymbol? componentAssembly,
        INamedTypeSymbol? list)
    {
        public INamedTypeSymbol Component { get; } = component;

        public INamedTypeSymbol? Behaviour { get; } = behaviour;

        public INamedTypeSymbol? SerializeField { get; } = serializeField;

        public INamedTypeSymbol? ComponentName { get; } = componentName;

        public INamedTypeSymbol? FormerName { get; } = formerName;

        public INamedTypeSymbol? ComponentAssembly { get; } = componentAssembly;

        public INamedTypeSymbol? List { get; } = list;
    }

    private sealed class Writer(Compilation compilation, EngineSymbols engine, string className, SourceProductionContext context)
    {
        private readonly StringBuilder m_fields = new();
        private readonly StringBuilder m_register = new();
        private readonly StringBuilder m_accessors = new();
        private readonly Dictionary<IFieldSymbol, string> m_fieldAccessors = new(SymbolEqualityComparer.Default);
        private int m_next;

        public void Add(INamedTypeSymbol type)
        {
            bool nameable = IsNameableDefinition(type) && !InGenericType(type);
            List<IFieldSymbol> fields = DeclaredSerializedFields(type);
            if (fields.Count > 0)
            {
                if (!nameable || type.IsGenericType)
                {
                    context.ReportDiagnostic(Diagnostic.Create(s_hiddenComponent, type.Locations.FirstOrDefault(), type.ToDisplayString()));
                }
                else
                {
                    // Each assembly registers the fields its own types declare; a derived type in
                    // another assembly gets them from the registry, private ones included.
                    m_fields.Append("            registry.AddFields(typeof(").Append(type.ToDisplayString(s_format)).AppendLine("), new global::Engine.Templates.SerializedField[]");
                    m_fields.AppendLine("            {");
                    foreach (IFieldSymbol field in fields)
                    {
                        if (Field(type, field) is { } entry)
                        {
                            m_fields.Append("                ").Append(entry).AppendLine(",");
                        }
                    }

                    m_fields.AppendLine("            });");
                }
            }

            if (type.IsAbstract)
            {
                return;
            }

            if (engine.Behaviour is not null && DerivesFrom(type, engine.Behaviour))
            {
                AddSteps(type, nameable);
            }

            if (nameable && !type.IsGenericType)
            {
                string typeName = type.ToDisplayString(s_format);
                m_register.Append("            registry.Add(new global::Engine.Templates.ComponentInfo(").Append(Literal(StableName(type))).Append(", typeof(").Append(typeName).Append("), ")
                    .Append(Factory(type, typeName)).Append(", registry.FieldsOf(typeof(").Append(typeName).Append("))")
                    .Append(FormerNames(type) is { } former ? ", " + former : string.Empty).AppendLine("));");
            }
        }

        public string Source(string ns, List<string> references)
        {
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine("#nullable disable");
            sb.Append("[assembly: global::Engine.Templates.ComponentAssembly(typeof(global::").Append(ns).Append('.').Append(className).AppendLine("))]");
            sb.AppendLine();
            sb.Append("namespace ").AppendLine(ns);
            sb.AppendLine("{");
            sb.AppendLine("    /// <summary>Registers the component types of this assembly and of the assemblies it references (generated).</summary>");
            sb.AppendLine("    [global::System.CodeDom.Compiler.GeneratedCode(\"Engine.Generators\", \"1.0\")]");
            sb.Append("    public static class ").AppendLine(className);
            sb.AppendLine("    {");
            sb.AppendLine("        /// <summary>Registers the component types of this assembly and of every assembly it references; once per registry.</summary>");
            sb.AppendLine("        public static void Register(global::Engine.Templates.ComponentRegistry registry)");
            sb.AppendLine("        {");
            sb.AppendLine("            global::System.ArgumentNullException.ThrowIfNull(registry);");
            sb.Append("            if (!registry.BeginAssembly(typeof(").Append(className).AppendLine(").Assembly))");
            sb.AppendLine("            {");
            sb.AppendLine("                return;");
            sb.AppendLine("            }");
            sb.AppendLine();
            foreach (string reference in references)
            {
                sb.Append("            ").Append(reference).AppendLine(".Register(registry);");
            }

            sb.Append(m_fields);
            sb.Append(m_register);
            sb.AppendLine("        }");
            sb.AppendLine();
            sb.AppendLine("        /// <summary>Runs before any other code of this assembly and queues its registration for the first look-up, so its types are known before they are used.</summary>");
            sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
            sb.AppendLine("        internal static void RegisterShared() => global::Engine.Templates.ComponentRegistry.Shared.Enqueue(Register);");
            sb.Append(m_accessors);
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }

        private void AddSteps(INamedTypeSymbol type, bool nameable)
        {
            if (!nameable)
            {
                // Not nameable here: the engine calls every step of such a type, which is safe.
                return;
            }

            string key = type.IsGenericType ? type.ConstructUnboundGenericType().ToDisplayString(s_format) : type.ToDisplayString(s_format);

            int mask = 0;
            for (INamedTypeSymbol? t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engine.Behaviour); t = t.BaseType)
            {
                foreach (ISymbol member in t.GetMembers())
                {
                    if (member is IMethodSymbol { IsOverride: true, IsStatic: false } method)
                    {
                        int index = System.Array.IndexOf(s_steps, method.Name);
                        int parameters = method.Name == "OnApplicationPause" ? 1 : 0;
                        if (index >= 0 && method.Parameters.Length == parameters)
                        {
                            mask |= 1 << index;
                        }
                    }
                }
            }

            m_register.Append("            registry.AddSteps(typeof(").Append(key).Append("), (global::Engine.Scene.BehaviourSteps)").Append(mask.ToString(CultureInfo.InvariantCulture)).AppendLine(");");
        }

        private List<IFieldSymbol> DeclaredSerializedFields(INamedTypeSymbol type)
        {
            var fields = new List<IFieldSymbol>();
            foreach (ISymbol member in type.GetMembers())
            {
                if (member is IFieldSymbol { IsStatic: false, IsConst: false } field
                    && field.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, engine.SerializeField)))
                {
                    fields.Add(field);
                }
            }

            return fields;
        }

        private string? Field(INamedTypeSymbol owner, IFieldSymbol field)
        {
            INamedTypeSymbol declaring = field.ContainingType;
            string? fault = null;
            if (declaring.IsGenericType)
            {
                fault = "it is declared in a generic type";
            }
            else if (!IsNameableDefinition(declaring) || InGenericType(declaring))
            {
                fault = $"its declaring type '{declaring.ToDisplayString()}' is not accessible to '{compilation.AssemblyName}'";
            }
            else if (!IsNameable(field.Type))
            {
                fault = $"its type '{field.Type.ToDisplayString()}' is not accessible to '{compilation.AssemblyName}'";
            }
            else if (field.IsFixedSizeBuffer || field.Type.IsRefLikeType || field.RefKind != RefKind.None)
            {
                fault = "its type cannot be stored";
            }

            if (fault is not null)
            {
                context.ReportDiagnostic(Diagnostic.Create(s_unreachableField, field.Locations.FirstOrDefault() ?? owner.Locations.FirstOrDefault(), field.Name, owner.ToDisplayString(), fault));
                return null;
            }

            string declaringName = declaring.ToDisplayString(s_format);
            string fieldType = field.Type.ToDisplayString(s_format);
            if (!m_fieldAccessors.TryGetValue(field, out string? accessor))
            {
                // One accessor per field, shared by every type that inherits it.
                accessor = "F" + (m_next++).ToString(CultureInfo.InvariantCulture);
                m_fieldAccessors.Add(field, accessor);
                m_accessors.AppendLine();
                m_accessors.Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = ").Append(Literal(field.Name)).AppendLine(")]");
                m_accessors.Append("        private static extern ref ").Append(fieldType).Append(' ').Append(accessor).Append('(').Append(declaringName).AppendLine(" target);");
            }

            // A list field is read as a list; an array field too, copied into an array when set.
            string? item = null;
            string value = "(" + fieldType + ")v";
            if (field.Type is INamedTypeSymbol { IsGenericType: true } named && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, engine.List))
            {
                item = named.TypeArguments[0].ToDisplayString(s_format);
            }
            else if (field.Type is IArrayTypeSymbol { Rank: 1 } array)
            {
                item = array.ElementType.ToDisplayString(s_format);
                value = "v is global::System.Collections.Generic.List<" + item + "> list ? list.ToArray() : (" + fieldType + ")v";
            }

            var sb = new StringBuilder();
            sb.Append("new global::Engine.Templates.SerializedField(").Append(Literal(field.Name)).Append(", typeof(").Append(fieldType).Append("), ")
                .Append("static c => ").Append(accessor).Append("((").Append(declaringName).Append(")c), ")
                .Append("static (c, v) => ").Append(accessor).Append("((").Append(declaringName).Append(")c) = ").Append(value);
            List<string> former = Strings(field, engine.FormerName);
            sb.Append(", ").Append(former.Count == 0 ? "null" : "new string[] { " + string.Join(", ", former.Select(Literal)) + " }");
            if (item is not null)
            {
                sb.Append(", typeof(").Append(item).Append("), static () => new global::System.Collections.Generic.List<").Append(item).Append(">(), default(").Append(item).Append(')');
            }

            sb.Append(')');
            return sb.ToString();
        }

        private string Factory(INamedTypeSymbol type, string typeName)
        {
            IMethodSymbol? ctor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
            if (ctor is null)
            {
                return "null";
            }

            if (compilation.IsSymbolAccessibleWithin(ctor, compilation.Assembly))
            {
                return "static () => new " + typeName + "()";
            }

            string accessor = "N" + (m_next++).ToString(CultureInfo.InvariantCulture);
            m_accessors.AppendLine();
            m_accessors.AppendLine("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]");
            m_accessors.Append("        private static extern ").Append(typeName).Append(' ').Append(accessor).AppendLine("();");
            return "static () => " + accessor + "()";
        }

        private string StableName(INamedTypeSymbol type)
        {
            List<string> named = Strings(type, engine.ComponentName);
            if (named.Count > 0)
            {
                return named[0];
            }

            // The runtime's full name: namespace, then nested types joined by '+'.
            string name = type.MetadataName;
            for (INamedTypeSymbol? outer = type.ContainingType; outer is not null; outer = outer.ContainingType)
            {
                name = outer.MetadataName + "+" + name;
            }

            return type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." + name : name;
        }

        private string? FormerNames(INamedTypeSymbol type)
        {
            List<string> former = Strings(type, engine.FormerName);
            return former.Count == 0 ? null : "new string[] { " + string.Join(", ", former.Select(Literal)) + " }";
        }

        private static List<string> Strings(ISymbol symbol, INamedTypeSymbol? attribute)
        {
            var values = new List<string>();
            foreach (AttributeData a in symbol.GetAttributes())
            {
                if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute) && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is string s)
                {
                    values.Add(s);
                }
            }

            return values;
        }

        private bool IsNameableDefinition(INamedTypeSymbol type) => !type.IsFileLocal
            && compilation.IsSymbolAccessibleWithin(type.OriginalDefinition, compilation.Assembly)
            && (type.ContainingType is null || IsNameableDefinition(type.ContainingType));

        private static bool InGenericType(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? outer = type.ContainingType; outer is not null; outer = outer.ContainingType)
            {
                if (outer.IsGenericType)
                {
                    return true;
                }
            }

            return false;
        }

        private bool IsNameable(ITypeSymbol type) => type switch
        {
            IArrayTypeSymbol array => IsNameable(array.ElementType),
            ITypeParameterSymbol => false,
            IPointerTypeSymbol or IFunctionPointerTypeSymbol => false,
            INamedTypeSymbol named => IsNameableDefinition(named) && (named.ContainingType is null || IsNameable(named.ContainingType)) && named.TypeArguments.All(IsNameable),
            _ => false,
        };

        private static string Literal(string value)
        {
            var sb = new StringBuilder("\"");
            foreach (char c in value)
            {
                switch (c)
                {
                    case '"': sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    case < ' ' or > '~': sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
                    default: sb.Append(c); break;
                }
            }

            return sb.Append('"').ToString();
        }
    }
}
