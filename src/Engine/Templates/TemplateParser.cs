/*
 * Turns a template file into a tree of nodes, components and field values, leaving out whatever it
 * cannot read. Reading goes in three passes: ReadNode builds the objects and queues their
 * components, ReadComponents makes those and queues their fields, and ReadFields turns each field
 * into a constant, a list or a reference. Along the way, faults and asset names are appended to
 * one list of steps. Bind, which must come after reading and only once, replays that list: it logs
 * the faults, fills asset constants already sitting in the tree, and then prunes those that were
 * not found.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;

namespace Engine.Templates;

/// <summary>
/// Reads the JSON form of a template. Faults in one member, component, field or reference are
/// logged (one line naming the template, the line, the object path and the fault) and that piece
/// is left out; the rest loads. Nothing the file holds makes the parser throw.
/// </summary>
/// <remarks>
/// Reading is two steps: <see cref="Read(string, TemplateJson.Document)"/> builds the tree from the
/// file alone, touching no world, asset or log, so it may run on any thread; <see cref="Bind"/>
/// then finds the assets the tree names and logs the faults, on the main thread, in the order a
/// reader going through the file meets them.
/// </remarks>
internal sealed class TemplateParser
{
    /// <summary>Faults logged one by one per template; the rest are counted, so a broken file cannot flood the log.</summary>
    private const int MaxLoggedFaults = 50;

    /// <summary>
    /// Anything ReadNode looks up by name must be listed here too, or CheckMembers reports it as
    /// unknown. Fault lines show the names in this order.
    /// </summary>
    private static readonly string[] s_nodeMembers = ["name", "active", "layer", "components", "children"];
    private static readonly string[] s_componentMembers = ["type", "fields"];

    private readonly string m_template;
    private readonly ComponentRegistry m_registry = ComponentRegistry.Shared;
    /// <summary>
    /// Objects whose "components" member waits until the tree is whole, parents before their
    /// children.
    /// </summary>
    private readonly List<(TemplateNode Node, TemplateJson Json)> m_pending = [];
    /// <summary>
    /// Components whose "fields" member waits until every component exists, since a reference may
    /// point to a later object.
    /// </summary>
    private readonly List<(TemplateNode Node, TemplateComponent Component, TemplateJson Fields)> m_pendingFields = [];
    private readonly List<string> m_faults = [];

    // What Bind does, in file order: log a fault, count one past the shown ones, or find an asset.
    private readonly List<Step> m_steps = [];
    /// <summary>
    /// Counts the faults found while reading and decides which of them get a text. Missing assets
    /// are not known yet, so Bind keeps its own count in m_faultCount.
    /// </summary>
    private int m_readFaults;
    private int m_faultCount;
    private bool m_bound;
    /// <summary>
    /// Kept after reading, because Bind still turns the byte position of a missing asset into a
    /// line number.
    /// </summary>
    private readonly TemplateJson.Document m_document;
    /// <summary>
    /// Stays null until the objects are all read, and for good when the file is not a template;
    /// Bind returns it as it is. ResolvePath starts here, so references can be read only after it
    /// is set.
    /// </summary>
    private TemplateNode? m_root;

    private TemplateParser(string template, TemplateJson.Document document)
    {
        m_template = template;
        m_document = document;
    }

    /// <summary>The name the template is read under (its fault lines name it).</summary>
    public string Template => m_template;

    /// <summary>The tree, or null when the text is not JSON or its root not an object; <paramref name="faults"/> gets every logged line.</summary>
    public static TemplateNode? Parse(string template, string json, World world, IAssetResolver assets, out IReadOnlyList<string> faults) =>
        Parse(template, new TemplateJson.Document(json), world, assets, out faults);

    /// <summary>As <see cref="Parse(string, string, World, IAssetResolver, out IReadOnlyList{string})"/>, from the file's UTF-8 bytes.</summary>
    public static TemplateNode? Parse(string template, byte[] utf8, World world, IAssetResolver assets, out IReadOnlyList<string> faults) =>
        Parse(template, new TemplateJson.Document(utf8), world, assets, out faults);

    private static TemplateNode? Parse(string template, TemplateJson.Document source, World world, IAssetResolver assets, out IReadOnlyList<string> faults)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Read(template, source).Bind(assets, out faults);
    }

    /// <summary>
    /// Builds the tree of a file's UTF-8 bytes without finding its assets or logging; safe on any
    /// thread. <see cref="Bind"/> finishes it.
    /// </summary>
    public static TemplateParser Read(string template, byte[] utf8) => Read(template, new TemplateJson.Document(utf8));

    /// <summary>
    /// A file that fails still gives a parser: its only step is the fault line and its root is
    /// null, so the caller learns of the failure from Bind.
    /// </summary>
    private static TemplateParser Read(string template, TemplateJson.Document source)
    {
        var parser = new TemplateParser(template, source);
        TemplateJson document;
        try
        {
            document = TemplateJson.Parse(parser.m_document);
        }
        catch (JsonException ex)
        {
            // A plain line rather than a counted fault: there is no node to name, and it does not
            // use up any of the fault limit.
            parser.m_steps.Add(Step.Line($"Template '{template}': not valid JSON: {ex.Message}"));
            return parser;
        }

        if (document.Kind != JsonValueKind.Object)
        {
            parser.m_steps.Add(Step.Line($"Template '{template}': the root must be an object."));
            return parser;
        }

        // The recursion in ReadNode follows the nesting of the JSON, which the reader limits to 64
        // levels by default; a deeper file has already failed as invalid JSON above.
        parser.m_root = parser.ReadNode(document, null);

        // Every component first, then the fields, so references find components anywhere in the tree.
        foreach ((TemplateNode node, TemplateJson element) in parser.m_pending)
        {
            // Adds to m_pendingFields but not to m_pending, so the list being walked does not
            // change under the loop.
            parser.ReadComponents(node, element);
        }

        foreach ((TemplateNode node, TemplateComponent component, TemplateJson fields) in parser.m_pendingFields)
        {
            parser.ReadFields(node, component, fields);
        }

        // Lets go of the JSON values, which the tree itself does not refer to.
        parser.m_pending.Clear();
        parser.m_pendingFields.Clear();
        return parser;
    }

    /// <summary>
    /// Finds the assets the tree names through <paramref name="assets"/> and logs the faults, in
    /// file order; the tree, or null when the file is not a template. Main thread; once.
    /// </summary>
    public TemplateNode? Bind(IAssetResolver assets, out IReadOnlyList<string> faults)
    {
        // Checked before m_bound is set, so a call with null does not use up the one allowed bind.
        ArgumentNullException.ThrowIfNull(assets);
        if (m_bound)
        {
            throw new InvalidOperationException($"Template '{m_template}' is bound already.");
        }

        m_bound = true;
        // The caller gets the list itself, still empty here; Log fills it as the steps run.
        faults = m_faults;
        bool missing = false;
        foreach (Step step in m_steps)
        {
            // Steps run in the order they were recorded: faults of objects first, then those of
            // components, then fields and references with their assets in between.
            switch (step.Kind)
            {
                case StepKind.Line:
                    Log(step.Text!);
                    break;
                case StepKind.Fault:
                    Counted(step.Text);
                    break;
                case StepKind.Asset:
                    // Only sprites carry a border, so they have a lookup of their own; the other
                    // asset types are found by name and type.
                    object? found = step.Type == typeof(Sprite) ? assets.FindSprite(step.Name!, step.Border) : assets.Find(step.Name!, step.Type!);
                    // An asset of another type than the field wants counts as missing, so a wrong
                    // object does not reach the field.
                    if (found is not null && step.Type!.IsInstanceOfType(found))
                    {
                        // The target is the same constant object the tree holds, so setting it
                        // here fills the field or list item in place.
                        step.Target!.Value = found;
                    }
                    else
                    {
                        missing = true;
                        // Only marked for now; LeaveOutMissing changes the tree after the last
                        // step.
                        step.Target!.Missing = true;
                        Counted($"Template '{m_template}', line {m_document.LineOf(step.Start)}: object '{step.Node!.Path}': {step.What}: asset '{Shown(step.Name!)}' is not found (in its archive or among the built-in resources), or cannot be read.");
                    }

                    break;
            }
        }

        // Written past the limit on purpose of the count: with 53 faults, 50 lines are logged and
        // this one says 3 more. The returned list therefore holds at most 51 lines.
        if (m_faultCount > MaxLoggedFaults)
        {
            Log($"Template '{m_template}': {m_faultCount - MaxLoggedFaults} more faults are not shown.");
        }

        m_steps.Clear();
        if (missing && m_root is not null)
        {
            LeaveOutMissing(m_root);
        }

        return m_root;
    }

    // A field whose asset was not found stays as its constructor leaves it; an item of a list takes the item type's default.
    private static void LeaveOutMissing(TemplateNode node)
    {
        foreach (TemplateComponent component in node.Components)
        {
            // Works on single values only; a missing asset inside a list is replaced below instead
            // of removed.
            component.Fields.RemoveAll(f => f.Value is TemplateValue.Constant { Missing: true });
            foreach ((SerializedField field, TemplateValue value) in component.Fields)
            {
                if (value is TemplateValue.ListValue list)
                {
                    for (int i = 0; i < list.Items.Count; i++)
                    {
                        if (list.Items[i] is TemplateValue.Constant { Missing: true })
                        {
                            // Replaced rather than removed, so the later items keep their
                            // positions: a list of three with its second asset missing still has
                            // three items.
                            list.Items[i] = new TemplateValue.Constant(field.ItemDefault);
                        }
                    }
                }
            }
        }

        foreach (TemplateNode child in node.Children)
        {
            LeaveOutMissing(child);
        }
    }

    /// <summary>
    /// Counts a fault and logs it while within the limit. The text is null only past the 50th read
    /// fault, and this count is never behind that one because missing assets add to it, so no line
    /// that should show is lost. With 48 read faults and 5 missing assets, 50 are shown and 3 are
    /// only counted.
    /// </summary>
    private void Counted(string? line)
    {
        if (++m_faultCount <= MaxLoggedFaults && line is not null)
        {
            Log(line);
        }
    }

    /// <summary>
    /// Builds the node before reporting any fault, because a fault line needs the node's path, and
    /// that runs through the parent. Bad members fall back to defaults, so an object always yields
    /// a node; components are only queued here.
    /// </summary>
    private TemplateNode ReadNode(TemplateJson json, TemplateNode? parent)
    {
        TemplateJson? name = json.Get("name");
        TemplateJson? active = json.Get("active");
        TemplateJson? layer = json.Get("layer");
        // A layer that is absent, not a whole number or outside 0 to 31 becomes 0; the check
        // further down tells these cases apart.
        int layerValue = layer is not null && layer.TryGetInt32(out int l) && l is >= 0 and <= 31 ? l : 0;
        var node = new TemplateNode
        {
            Name = name?.String ?? "Object",
            Active = active?.Kind != JsonValueKind.False,
            Layer = layerValue,
            Parent = parent,
        };

        CheckMembers(json, node, s_nodeMembers, "object");
        if (name is not null && name.String is null)
        {
            Fault(name, node, name.IsUnreadable ? "the name cannot be read (an invalid escape); the object is called 'Object'." : "\"name\" must be a string; the object is called 'Object'.");
        }

        if (active is not null && active.Kind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Fault(active, node, "\"active\" must be true or false; the object stays active.");
        }

        // Compares the layer used with the one given. 40 was replaced by 0, and 0 is not 40, so it
        // is a fault; a string counts as -1 and is one too; a given 0 equals the 0 used and
        // passes.
        if (layer is not null && layerValue != (layer.TryGetInt32(out int given) ? given : -1))
        {
            Fault(layer, node, $"\"layer\" must be a whole number from 0 to 31, not {Describe(layer)}; layer 0 is used.");
        }

        // A JSON null is a value, not an absent member, so it is queued as well and reported later
        // as not being an array.
        if (json.Get("components") is { } components)
        {
            m_pending.Add((node, components));
        }

        if (json.Get("children") is { } children)
        {
            if (children.Kind != JsonValueKind.Array)
            {
                Fault(children, node, "\"children\" must be an array; there are none.");
            }
            else
            {
                foreach (TemplateJson child in children.Items)
                {
                    if (child.Kind == JsonValueKind.Object)
                    {
                        // Children that are left out take no place in the list, so the indices of
                        // a reference count the kept children, not the entries of the JSON array.
                        node.Children.Add(ReadNode(child, node));
                    }
                    else
                    {
                        Fault(child, node, $"a child must be an object, not {Describe(child)}; it is left out.");
                    }
                }
            }
        }

        return node;
    }

    /// <summary>
    /// Adds the components that can be made to the node and queues their fields. One that is left
    /// out takes no place, so the "index" of a reference counts only the components kept.
    /// </summary>
    private void ReadComponents(TemplateNode node, TemplateJson components)
    {
        if (components.Kind != JsonValueKind.Array)
        {
            Fault(components, node, "\"components\" must be an array; there are none.");
            return;
        }

        foreach (TemplateJson c in components.Items)
        {
            if (c.Kind != JsonValueKind.Object)
            {
                Fault(c, node, $"a component must be an object, not {Describe(c)}; it is left out.");
                continue;
            }

            TemplateJson? type = c.Get("type");
            if (type?.String is not { } typeName)
            {
                // Points at the "type" value when there is one, else at the start of the
                // component.
                Fault(type ?? c, node, type is null ? "a component has no \"type\"; it is left out." : $"the \"type\" of a component must be a string, not {Describe(type)}; it is left out.");
                continue;
            }

            ComponentInfo? info = FindType(type, node, typeName, "the component is left out");
            if (info is null)
            {
                continue;
            }

            if (!info.CanCreate)
            {
                Fault(type, node, $"component type '{Shown(typeName)}' has no parameterless constructor; the component is left out.");
                continue;
            }

            CheckMembers(c, node, s_componentMembers, $"component '{info.Type.Name}'");
            var component = new TemplateComponent(info);
            // Added before its fields are read, so a component whose fields are all faulty still
            // exists and can be referred to.
            node.Components.Add(component);
            if (c.Get("fields") is { } fields)
            {
                m_pendingFields.Add((node, component, fields));
            }
        }
    }

    /// <summary>
    /// Runs when all nodes have their components. A field that is unknown or cannot be read gets no
    /// entry in the component's list, which leaves it as the constructor sets it.
    /// </summary>
    private void ReadFields(TemplateNode node, TemplateComponent component, TemplateJson fields)
    {
        string typeName = component.Type.Name;
        if (fields.Kind != JsonValueKind.Object)
        {
            Fault(fields, node, $"the fields of '{typeName}' must be an object; they are ignored.");
            return;
        }

        foreach (TemplateJson.Member member in fields.Members)
        {
            if (member.Name is null)
            {
                // Takes the line of the member's name, not of its value, which may start further
                // down.
                Fault(m_document.LineOf(member.Start), node, $"a field name of '{typeName}' cannot be read (an invalid escape); the value is ignored.");
                continue;
            }

            SerializedField? field = component.Info.FindField(member.Name);
            if (field is null)
            {
                Fault(m_document.LineOf(member.Start), node, $"component '{typeName}' has no serialized field '{Shown(member.Name)}'; the value is ignored.");
                continue;
            }

            int earlier = component.Fields.FindIndex(f => f.Field == field);
            if (earlier >= 0)
            {
                Fault(m_document.LineOf(member.Start), node, $"field '{field.Name}' of '{typeName}' is given twice; the last value is used.");
                // The earlier value goes before the new one is read, so if the last value is
                // faulty the field has no entry at all; the first value does not come back.
                component.Fields.RemoveAt(earlier);
            }

            TemplateValue? value = ReadValue(node, member.Value, field, $"field '{field.Name}' of '{typeName}'");
            if (value is not null)
            {
                component.Fields.Add((field, value));
            }
        }
    }

    /// <summary>
    /// Returns null when the value is to be left out, with the fault already recorded. A JSON null
    /// for a list field goes to ReadSingle, which reads it as a null list and not as an empty one.
    /// </summary>
    private TemplateValue? ReadValue(TemplateNode node, TemplateJson json, SerializedField field, string what)
    {
        if (field.ItemType is not { } itemType || json.Kind == JsonValueKind.Null)
        {
            return ReadSingle(node, json, field.FieldType, what);
        }

        if (json.Kind != JsonValueKind.Array)
        {
            return Bad(json, node, what, "expected an array");
        }

        var items = new List<TemplateValue>(json.Items.Count);
        foreach (TemplateJson item in json.Items)
        {
            // A faulty item becomes the item type's default, so the others keep their positions.
            // Its fault names only the field; the line number tells which item it was.
            items.Add(ReadSingle(node, item, itemType, what) ?? new TemplateValue.Constant(field.ItemDefault));
        }

        // One kind of list value whatever the items hold, so the writer (and anything else that
        // walks the tree) sees every list the same way.
        return new TemplateValue.ListValue(field.NewList!, items);
    }

    /// <summary>
    /// Reads one value, either a whole field or an item of a list. A null result means left out,
    /// while a constant holding null means the file asks for null.
    /// </summary>
    private TemplateValue? ReadSingle(TemplateNode node, TemplateJson json, Type type, string what)
    {
        if (json.Kind == JsonValueKind.Null)
        {
            // An int field refuses null, whereas int? and reference types accept it.
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Bad(json, node, what, "null for a value type") : new TemplateValue.Constant(null);
        }

        // Comes before the plain values because a reference needs the finished tree, which
        // ReadPlain does not see.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(node, json, type, what);
        }

        // An unreadable string has a null text, which would otherwise end in the general "cannot
        // read" fault and hide the cause.
        if (json.IsUnreadable)
        {
            return Bad(json, node, what, "the string cannot be read (an invalid escape)");
        }

        object? value = ReadPlain(json, type, out string? fault);
        if (value is AssetLookup lookup)
        {
            // Found when the tree is bound; the value is filled in then.
            var target = new TemplateValue.Constant(null);
            // The step and the tree share this constant; a copy in either place would leave the
            // field null after Bind.
            m_steps.Add(Step.Asset(lookup, target, node, json.Start, what));
            return target;
        }

        return value is null
            ? Bad(json, node, what, fault ?? $"cannot read {Describe(json)} as {type.Name}")
            : new TemplateValue.Constant(value);
    }

    /// <summary>
    /// Converts a value without using the tree or finding an asset. The result is the boxed value,
    /// an AssetLookup for Bind to resolve, or null for a failure; the fault is set only where there
    /// is more to say than the caller's general message.
    /// </summary>
    private object? ReadPlain(TemplateJson json, Type type, out string? fault)
    {
        fault = null;
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsEnum)
        {
            if (json.String is { } member)
            {
                // Names must match in case. Enum.TryParse also takes several names separated by
                // commas, and a number written as a string.
                return Enum.TryParse(t, member, ignoreCase: false, out object? parsed) ? parsed : null;
            }

            // The number need not belong to a named member, so combined flags such as 5 for 1 and
            // 4 can be given.
            return json.TryGetInt64(out long number) ? Enum.ToObject(t, number) : null;
        }

        switch (t)
        {
            case not null when t == typeof(string): return json.String;
            case not null when t == typeof(bool): return json.Kind is JsonValueKind.True or JsonValueKind.False ? json.Kind == JsonValueKind.True : null;
            case not null when t == typeof(int): return json.TryGetInt32(out int i) ? i : null;
            case not null when t == typeof(long): return json.TryGetInt64(out long l) ? l : null;
            // A number too large for a float, such as 1e39, would become infinity and is refused.
            case not null when t == typeof(float): return json.TryGetSingle(out float f) ? f : null;
            case not null when t == typeof(double): return json.TryGetDouble(out double d) ? d : null;
            case not null when t == typeof(Vector2): return Floats(json, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : null;
            case not null when t == typeof(Vector3): return Floats(json, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
            case not null when t == typeof(Vector4): return Floats(json, 4) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
            case not null when t == typeof(RectF): return Floats(json, 4) is { } r ? new RectF(r[0], r[1], r[2], r[3]) : null;
            case not null when t == typeof(RectOffset): return Floats(json, 4) is { } o ? new RectOffset(o[0], o[1], o[2], o[3]) : null;
            case not null when t == typeof(Color): return ReadColor(json);
            case not null when t == typeof(Material): return ReadMaterial(json);
            case not null when t == typeof(Template) || t == typeof(Texture) || t == typeof(Font) || t == typeof(AudioClip):
                return AssetName(json) is { } asset ? new AssetLookup(asset, t, default) : null;
            case not null when t == typeof(Sprite):
                if (AssetName(json) is not { } sprite)
                {
                    return null;
                }

                Vector4 border = default;
                // For a sprite given as a plain string this finds nothing, since only objects have
                // members, and the border stays zero.
                if (json.Get("border") is { } b)
                {
                    if (Floats(b, 4) is not { } f4)
                    {
                        // A faulty border costs the whole sprite: the null result leaves the field
                        // out and this text replaces the general one.
                        fault = $"the border of sprite '{Shown(sprite)}' must be four numbers";
                        return null;
                    }

                    border = new Vector4(f4[0], f4[1], f4[2], f4[3]);
                }

                return new AssetLookup(sprite, t, border);
            default:
                fault = $"fields of type {type.Name} are not supported in templates";
                return null;
        }
    }


    /// <summary>
    /// An asset is written either as "name" or as {"asset": "name"}; every other form gives null.
    /// </summary>
    private static string? AssetName(TemplateJson json) => json.Kind == JsonValueKind.Object ? json.Get("asset")?.String : json.String;

    /// <summary>
    /// Expects {"material": "name", "floats": {"x": 1}} with "floats" optional. One value that is
    /// not a finite float gives up the whole material, so a half-set one is not returned. Each call
    /// makes a new material.
    /// </summary>
    private static Material? ReadMaterial(TemplateJson json)
    {
        if (json.Get("material")?.String is not { } name)
        {
            return null;
        }

        var material = new Material(name);
        if (json.Get("floats") is { } floats)
        {
            if (floats.Kind != JsonValueKind.Object)
            {
                return null;
            }

            foreach (TemplateJson.Member p in floats.Members)
            {
                if (p.Name is null || !p.Value.TryGetSingle(out float value))
                {
                    return null;
                }

                material.SetFloat(p.Name, value);
            }
        }

        return material;
    }

    private static Color? ReadColor(TemplateJson json)
    {
        if (json.String is { } hex)
        {
            try
            {
                // A string that is not a colour throws FormatException; turned into null, it
                // becomes an ordinary fault instead of ending the parse.
                return Color.FromHex(hex);
            }
            catch (FormatException)
            {
                return null;
            }
        }

        // Four numbers from 0 to 1.
        if (Floats(json, 4) is { } f)
        {
            // Scales 0 to 1 onto a byte and clamps before the cast: 0.5 gives 127.5, rounded to
            // the even 128; 1.2 gives 306, cut to 255; -0.1 gives 0.
            static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
            return new Color(B(f[0]), B(f[1]), B(f[2]), B(f[3]));
        }

        return null;
    }

    /// <summary>
    /// The length must match exactly, and one item that is not a finite float fails the whole
    /// array, so callers can index the result without checks.
    /// </summary>
    private static float[]? Floats(TemplateJson json, int count)
    {
        if (json.Kind != JsonValueKind.Array || json.Items.Count != count)
        {
            return null;
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!json.Items[i].TryGetSingle(out values[i]))
            {
                return null;
            }
        }

        return values;
    }

    /// <summary>
    /// Reads {"ref": "path", "component": "Type", "index": 0}, the last two optional. The result
    /// holds the target's position in the tree rather than the object, and is made only when that
    /// target exists, so the component lists must be complete by now.
    /// </summary>
    private TemplateValue? ReadReference(TemplateNode node, TemplateJson json, Type fieldType, string what)
    {
        if (json.Get("ref")?.String is not { } path)
        {
            return Bad(json, node, what, $"expected a reference {{\"ref\": \"path/in/template\"}}, not {Describe(json)}");
        }

        // Without "component" the field's own type is looked for; a named component type narrows
        // it.
        Type target = fieldType;
        if (json.Get("component") is { } component)
        {
            if (component.String is not { } componentName)
            {
                return Bad(component, node, what, $"\"component\" must be the name of a component type, not {Describe(component)}");
            }

            ComponentInfo? named = FindType(component, node, componentName, "the field stays empty");
            if (named is null)
            {
                // FindType has recorded the fault, so going through Bad here would report it
                // twice.
                return null;
            }

            if (!fieldType.IsAssignableFrom(named.Type))
            {
                return Bad(component, node, what, $"reference '{Shown(path)}' names component '{Shown(componentName)}', which does not fit the field");
            }

            target = named.Type;
        }

        int index = 0;
        // A missing index means 0, the first match.
        if (json.Get("index") is { } ix && !(ix.TryGetInt32(out index) && index >= 0))
        {
            return Bad(ix, node, what, $"\"index\" must be a whole number from 0, not {Describe(ix)}");
        }

        int[]? nodePath = ResolvePath(path, out TemplateNode? targetNode);
        if (nodePath is null || targetNode is null)
        {
            return Bad(json, node, what, $"reference '{Shown(path)}' does not resolve to an object of the template; the field stays empty");
        }

        // Counts components of the target type and of types derived from it. With two matches,
        // index 0 and 1 pass and 2 is a fault. A reference to the object itself needs no
        // component.
        if (target != typeof(SceneObject) && targetNode.Components.Count(tc => target.IsAssignableFrom(tc.Type)) <= index)
        {
            return Bad(json, node, what, $"reference '{Shown(path)}' has no {target.Name} component{(index > 0 ? $" at index {index}" : string.Empty)}; the field stays empty");
        }

        return new TemplateValue.Reference(nodePath, target, index);
    }

    /// <summary>
    /// Finds a registered component type, or records a fault and returns null. The registry's other
    /// names for the short name tell an ambiguous name from an unknown one; the consequence is the
    /// caller's wording for the end of the line.
    /// </summary>
    private ComponentInfo? FindType(TemplateJson at, TemplateNode node, string name, string consequence)
    {
        ComponentInfo? info = m_registry.Find(name);
        if (info is null)
        {
            IReadOnlyList<string> candidates = m_registry.NamesWithShortName(name);
            Fault(at, node, candidates.Count > 1
                ? $"component type '{Shown(name)}' is ambiguous ({string.Join(", ", candidates)}): use its full name; {consequence}."
                : $"component type '{Shown(name)}' is unknown (not a registered component type); {consequence}.");
        }

        return info;
    }

    /// <summary>A path of child names from the template's root ("" or "." for the root itself).</summary>
    private int[]? ResolvePath(string path, out TemplateNode? node)
    {
        // The path starts below the root, so it does not begin with the root's own name, unlike
        // the object paths in fault lines.
        node = m_root;
        if (node is null)
        {
            return null;
        }

        var indices = new List<int>();
        // Empty segments are dropped: "a//b" reads as "a/b", and "" gives no segments and so the
        // root with an empty index list.
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (segment == ".")
            {
                continue;
            }

            // Takes the first child of that name, matching case, so a later sibling with the same
            // name cannot be reached. If Ok is the first child of Panel and Panel the second child
            // of the root, "Panel/Ok" gives [1, 0].
            int i = node.Children.FindIndex(c => c.Name == segment);
            if (i < 0)
            {
                node = null;
                return null;
            }

            indices.Add(i);
            node = node.Children[i];
        }

        return [.. indices];
    }

    /// <summary>
    /// Only reports; the values are read elsewhere with Get, which takes the last member of a name.
    /// The first loop notes where each known name comes last, the second faults the rest: with
    /// "name" at positions 0 and 3, the one at 0 is reported.
    /// </summary>
    private void CheckMembers(TemplateJson json, TemplateNode node, string[] known, string what)
    {
        IReadOnlyList<TemplateJson.Member> members = json.Members;
        // Starts as zeros, which does no harm: an entry is read only for a known name that occurs,
        // and the first loop has set it by then.
        int[] last = new int[known.Length];
        for (int i = 0; i < members.Count; i++)
        {
            int k = members[i].Name is { } name ? Array.IndexOf(known, name) : -1;
            if (k >= 0)
            {
                last[k] = i;
            }
        }

        for (int i = 0; i < members.Count; i++)
        {
            TemplateJson.Member member = members[i];
            int k = member.Name is { } name ? Array.IndexOf(known, name) : -1;
            if (member.Name is null)
            {
                Fault(m_document.LineOf(member.Start), node, $"a member name of the {what} cannot be read (an invalid escape); it is ignored.");
            }
            else if (k < 0)
            {
                Fault(m_document.LineOf(member.Start), node, $"the {what} has no member '{Shown(member.Name)}' (it has {string.Join(", ", known)}); it is ignored.");
            }
            else if (last[k] != i)
            {
                Fault(m_document.LineOf(member.Start), node, $"the {what} gives '{member.Name}' twice; the last one is used.");
            }
        }
    }

    /// <summary>A name from the file, cut short for fault lines.</summary>
    private static string Shown(string name) => name.Length > 60 ? name[..60] + "..." : name;

    /// <summary>
    /// Records the fault and returns null, so a reader can leave a value out in a single return
    /// statement.
    /// </summary>
    private TemplateValue? Bad(TemplateJson at, TemplateNode node, string what, string fault)
    {
        Fault(at, node, $"{what}: {fault}.");
        return null;
    }

    private void Fault(TemplateJson at, TemplateNode node, string fault) => Fault(m_document.LineOf(at.Start), node, fault);

    private string Describe(TemplateJson value) => m_document.Describe(value);

    private void Fault(int line, TemplateNode node, string fault)
    {
        // Beyond the shown ones whatever the assets turn out to be: counted, not kept.
        m_steps.Add(Step.Fault(++m_readFaults <= MaxLoggedFaults ? $"Template '{m_template}', line {line}: object '{node.Path}': {fault}" : null));
    }

    /// <summary>
    /// Every logged line goes through here, which keeps the list given to the caller and the log
    /// the same.
    /// </summary>
    private void Log(string line)
    {
        m_faults.Add(line);
        EngineLog.Error(line);
    }

    /// <summary>
    /// Tells ReadSingle that a value is an asset still to be found; it is turned into a step there
    /// and does not enter the tree.
    /// </summary>
    private sealed record AssetLookup(string Name, Type Type, Vector4 Border);

    private enum StepKind
    {
        Line,
        Fault,
        Asset,
    }

    /// <summary>
    /// One shape for the three kinds. Line and Fault use only the text, which for a fault past the
    /// limit is null; Asset uses everything but the text, and its node, start and description serve
    /// only the fault line of a missing asset.
    /// </summary>
    private readonly record struct Step(StepKind Kind, string? Text, string? Name, Type? Type, Vector4 Border, TemplateValue.Constant? Target, TemplateNode? Node, int Start, string? What)
    {
        public static Step Line(string text) => new(StepKind.Line, text, null, null, default, null, null, 0, null);

        public static Step Fault(string? text) => new(StepKind.Fault, text, null, null, default, null, null, 0, null);

        public static Step Asset(AssetLookup lookup, TemplateValue.Constant target, TemplateNode node, int start, string what) =>
            new(StepKind.Asset, null, lookup.Name, lookup.Type, lookup.Border, target, node, start, what);
    }
}
