using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Templates;

/// <summary>
/// A tree of scene objects with their components and serialized field values, parsed once and
/// instantiated any number of times. References between objects and components of the tree are
/// re-pointed into each copy; references to assets and to objects outside the tree are shared.
/// </summary>
public sealed class Template
{
    private readonly TemplateNode m_root;

    private Template(string name, TemplateNode root, IReadOnlyList<string> faults)
    {
        Name = name;
        m_root = root;
        Faults = faults;
    }

    public string Name { get; }

    /// <summary>
    /// The fault lines logged while reading it (empty for a clean template), for tools and tests
    /// that must refuse a template with any fault.
    /// </summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>The name of the root object.</summary>
    public string RootName => m_root.Name;

    /// <summary>
    /// Parses the JSON form; null (and a log line) when it is not a template at all. Assets it
    /// names are found through <paramref name="assets"/> (an archive's chain), else among the built-in resources.
    /// </summary>
    public static Template? Parse(string name, string json, World world, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(world);
        TemplateNode? root = TemplateParser.Parse(name, json, world, assets ?? BuiltinAssets.For(world), out IReadOnlyList<string> faults);
        return root is null ? null : new Template(name, root, faults);
    }

    /// <summary>
    /// Parses the JSON form from a file's UTF-8 bytes (a leading byte-order mark is skipped), as
    /// <see cref="Parse(string, string, World, IAssetResolver?)"/> does its text, without making
    /// a string of the whole file (a large one would be a large-object allocation, which can
    /// start a full collection in the middle of a launch).
    /// </summary>
    public static Template? Parse(string name, byte[] utf8Json, World world, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(utf8Json);
        ArgumentNullException.ThrowIfNull(world);
        TemplateNode? root = TemplateParser.Parse(name, utf8Json, world, assets ?? BuiltinAssets.For(world), out IReadOnlyList<string> faults);
        return root is null ? null : new Template(name, root, faults);
    }

    /// <summary>A template read ahead (<see cref="TemplateParser.Read(string, byte[])"/>), finished with its assets from <paramref name="assets"/>.</summary>
    internal static Template? Bind(TemplateParser read, IAssetResolver assets)
    {
        TemplateNode? root = read.Bind(assets, out IReadOnlyList<string> faults);
        return root is null ? null : new Template(read.Template, root, faults);
    }

    /// <summary>A template of a live object and its subtree, as it is now.</summary>
    public static Template Capture(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var paths = new Dictionary<SceneObject, int[]>();
        IndexPaths(root, [], paths);
        var faults = new List<string>();
        return new Template(root.Name, CaptureNode(root, null, paths, faults), faults);
    }

    /// <summary>
    /// Builds a fresh copy under <paramref name="parent"/> (null: a root). The copy's components
    /// are created with their fields set before any of them wakes; the copy wakes when it is
    /// placed, if its root is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null, bool worldPositionStays = false)
    {
        World world = parent?.World ?? World.Current;
        var built = new List<(SceneObject Obj, TemplateNode Node)>();
        SceneObject root = Build(m_root, world, built);
        root.SetActive(false);
        foreach ((SceneObject obj, TemplateNode node) in built)
        {
            foreach (TemplateComponent tc in node.Components)
            {
                obj.AddComponent(tc.Info.Create());
            }
        }

        SceneObject? Resolve(int[] path)
        {
            SceneObject? o = root;
            foreach (int i in path)
            {
                if (o is null || i >= o.Children.Count)
                {
                    return null;
                }

                o = o.Children[i];
            }

            return o;
        }

        foreach ((SceneObject obj, TemplateNode node) in built)
        {
            // The object is inactive, so nothing but these components is on it yet, in entry order.
            for (int c = 0; c < node.Components.Count; c++)
            {
                TemplateComponent tc = node.Components[c];
                Component component = obj.Components[c];
                foreach ((SerializedField field, TemplateValue value) in tc.Fields)
                {
                    field.SetValue(component, value.Materialise(Resolve));
                }
            }
        }

        if (parent is not null)
        {
            RectTransform? rect = root.GetComponent<RectTransform>();
            if (rect is not null && parent.GetComponent<RectTransform>() is { } parentRect)
            {
                rect.SetParent(parentRect, worldPositionStays);
            }
            else
            {
                root.SetParent(parent);
            }
        }

        root.SetActive(m_root.Active);
        return root;
    }

    /// <summary>The JSON form of this template, as <see cref="Parse(string, string, World, IAssetResolver?)"/> reads it.</summary>
    public string ToJson(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return TemplateWriter.Write(m_root, world);
    }

    /// <summary>Copies a live object and its subtree (see <see cref="Capture"/>, then <see cref="Instantiate"/>).</summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        return Capture(original).Instantiate(parent, worldPositionStays);
    }

    private static SceneObject Build(TemplateNode node, World world, List<(SceneObject, TemplateNode)> built)
    {
        var obj = new SceneObject(node.Name, world) { Layer = node.Layer };
        built.Add((obj, node));
        foreach (TemplateNode child in node.Children)
        {
            SceneObject c = Build(child, world, built);
            c.SetParent(obj);
            if (!child.Active)
            {
                c.SetActive(false);
            }
        }

        return obj;
    }

    private static void IndexPaths(SceneObject obj, int[] path, Dictionary<SceneObject, int[]> paths)
    {
        paths[obj] = path;
        for (int i = 0; i < obj.Children.Count; i++)
        {
            IndexPaths(obj.Children[i], [.. path, i], paths);
        }
    }

    private static TemplateNode CaptureNode(SceneObject obj, TemplateNode? parent, Dictionary<SceneObject, int[]> paths, List<string> faults)
    {
        var node = new TemplateNode { Name = obj.Name, Active = obj.ActiveSelf, Layer = obj.Layer, Parent = parent };
        foreach (Component c in obj.Components)
        {
            if (c.IsDestroyRequested)
            {
                continue;
            }

            ComponentInfo? info = ComponentRegistry.Shared.For(c.GetType());
            if (info is null || !info.CanCreate)
            {
                // Only a type the build step cannot name (a private nested class) or one without a
                // parameterless constructor gets here.
                string fault = $"Template '{node.Path}': component type {c.GetType().FullName} is not registered for templates, or has no parameterless constructor; the copy leaves it out.";
                faults.Add(fault);
                EngineLog.Error(fault);
                continue;
            }

            var tc = new TemplateComponent(info);
            foreach (SerializedField field in info.Fields)
            {
                tc.Fields.Add((field, CaptureValue(field.GetValue(c), field, paths)));
            }

            node.Components.Add(tc);
        }

        foreach (SceneObject child in obj.Children)
        {
            if (!child.IsDestroyRequested)
            {
                node.Children.Add(CaptureNode(child, node, paths, faults));
            }
        }

        return node;
    }

    private static TemplateValue CaptureValue(object? value, SerializedField? field, Dictionary<SceneObject, int[]> paths)
    {
        switch (value)
        {
            case SceneObject o when paths.TryGetValue(o, out int[]? path):
                return new TemplateValue.Reference(path, typeof(SceneObject), 0);
            case Component c when !c.IsDestroyRequested && paths.TryGetValue(c.SceneObject, out int[]? path):
                int index = 0;
                foreach (Component other in c.SceneObject.Components)
                {
                    if (other == c)
                    {
                        break;
                    }

                    if (c.GetType().IsInstanceOfType(other))
                    {
                        index++;
                    }
                }

                return new TemplateValue.Reference(path, c.GetType(), index);
            case IList list when field?.NewList is { } newList:
                var items = new List<TemplateValue>(list.Count);
                foreach (object? item in list)
                {
                    items.Add(CaptureValue(item, null, paths));
                }

                return new TemplateValue.ListValue(newList, items);
            default:
                // Values, strings, assets and objects outside the tree are shared as they are.
                return new TemplateValue.Constant(value);
        }
    }
}
