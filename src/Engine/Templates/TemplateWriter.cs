/*
 * Turns a tree of template nodes into indented JSON text. Write sets up the stream and the JSON
 * writer, WriteNode walks the tree depth first, and WriteValue and WriteConstant supply the value
 * for each field name. Nothing is kept between calls: the writer, the root and the world are
 * handed down, the root because references are spelled from the top of the tree, the world because
 * assets are looked up by name through it. A value with no written form is logged with its node's
 * path and written as null, so the JSON stays well formed and the walk goes on.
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
/// Writes a template in its JSON form, so that tools can build large regular templates (the
/// boards) in code and store them among the built-in resources. References inside the tree are
/// written as name paths from the root; assets by the resource name they were loaded under.
/// </summary>
internal static class TemplateWriter
{
    public static string Write(TemplateNode root, World world)
    {
        using var stream = new MemoryStream();
        // This block must close before the stream is read below: disposing the writer flushes what
        // it still buffers, and without that the text would be cut short.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            // The root goes in twice, once as the node to write and once as the fixed start for
            // reference paths; only the first changes as the walk goes down.
            WriteNode(writer, root, root, world);
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Leaves out what holds its default: an active node, layer 0, and empty component and child
    /// lists add nothing to the output. Children keep their order, which matters because NodePath
    /// indexes into it and a shared name resolves to the first sibling.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, TemplateNode node, TemplateNode root, World world)
    {
        w.WriteStartObject();
        w.WriteString("name", node.Name);
        if (!node.Active)
        {
            w.WriteBoolean("active", false);
        }

        if (node.Layer != 0)
        {
            w.WriteNumber("layer", node.Layer);
        }

        if (node.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (TemplateComponent c in node.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Info.Name);
                if (c.Fields.Count > 0)
                {
                    w.WriteStartObject("fields");
                    foreach ((SerializedField field, TemplateValue value) in c.Fields)
                    {
                        // A property name must be followed by exactly one value, which is why
                        // WriteValue writes something on every branch. For a list field the item
                        // type is passed, so references inside the list are compared with that and
                        // not with the list type.
                        w.WritePropertyName(field.Name);
                        WriteValue(w, value, field.ItemType ?? field.FieldType, node, root, world);
                    }

                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        if (node.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (TemplateNode child in node.Children)
            {
                WriteNode(w, child, root, world);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>The stable name; a type without one (never a registered component's) by its full name.</summary>
    private static string TypeName(Type type) => ComponentRegistry.Shared.For(type)?.Name ?? type.FullName ?? type.Name;

    // declared: the field's type (a list's item type), so a reference names its component only when the field does not.
    private static void WriteValue(Utf8JsonWriter w, TemplateValue value, Type declared, TemplateNode node, TemplateNode root, World world)
    {
        switch (value)
        {
            case TemplateValue.Reference r:
                w.WriteStartObject();
                w.WriteString("ref", NamePath(root, r.NodePath, node));
                // A field declared as a base component type but pointing at a derived one gets a
                // "component" entry; when both types are equal, or the target is the object
                // itself, the entry is omitted.
                if (r.TargetType != typeof(SceneObject) && r.TargetType != declared)
                {
                    w.WriteString("component", TypeName(r.TargetType));
                }

                // Index 0, the first matching component, is implied when absent. An index of 2
                // means the third component of the object that is an instance of the target type.
                if (r.ComponentIndex != 0)
                {
                    w.WriteNumber("index", r.ComponentIndex);
                }

                w.WriteEndObject();
                break;
            case TemplateValue.ListValue list:
                w.WriteStartArray();
                foreach (TemplateValue item in list.Items)
                {
                    WriteValue(w, item, declared, node, root, world);
                }

                w.WriteEndArray();
                break;
            case TemplateValue.Constant c:
                WriteConstant(w, c.Value, node, world);
                break;
            default:
                EngineLog.Error($"Template '{node.Path}': a field value of kind {value.GetType().Name} has no written form; it is written empty.");
                w.WriteNullValue();
                break;
        }
    }

    private static void WriteConstant(Utf8JsonWriter w, object? value, TemplateNode node, World world)
    {
        switch (value)
        {
            // Null is taken first, so the default branch can call GetType on the value without a
            // check.
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(s); break;
            // Written by name, so renumbering the enum's members leaves stored templates valid,
            // while renaming one does not.
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v: Numbers(w, v.X, v.Y); break;
            case Vector3 v: Numbers(w, v.X, v.Y, v.Z); break;
            case Vector4 v: Numbers(w, v.X, v.Y, v.Z, v.W); break;
            case RectF r: Numbers(w, r.X, r.Y, r.Width, r.Height); break;
            // The order is left, right, top, bottom; the array carries no labels, so a reader has
            // to use the same order.
            case RectOffset o: Numbers(w, o.Left, o.Right, o.Top, o.Bottom); break;
            // Alpha is written only when the colour is not opaque: 255, 128, 0 with alpha 255
            // gives #FF8000, and with alpha 128 gives #FF800080.
            case Color c: w.WriteStringValue(c.A == 255 ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}"); break;
            case Material m:
                w.WriteStartObject();
                w.WriteString("material", m.Effect);
                w.WriteStartObject("floats");
                foreach ((string name, float v) in m.Floats)
                {
                    w.WriteNumber(name, v);
                }

                w.WriteEndObject();
                w.WriteEndObject();
                break;
            // The guard belongs to the match: a sprite with no known name falls through to the
            // default branch and is logged. A named one becomes an object and not a plain string,
            // leaving room for its border.
            case Sprite s when AssetNameOf(s, world) is { } name:
                w.WriteStartObject();
                w.WriteString("asset", name);
                if (s.Border != default)
                {
                    w.WritePropertyName("border");
                    Numbers(w, s.Border.X, s.Border.Y, s.Border.Z, s.Border.W);
                }

                w.WriteEndObject();
                break;
            case Texture or Font or Template or AudioClip when AssetNameOf(value, world) is { } name:
                w.WriteStringValue(name);
                break;
            default:
                EngineLog.Error($"Template '{node.Path}': a value of type {value.GetType().Name} has no written form (an asset not loaded by name, or an object outside the tree); it is written empty.");
                w.WriteNullValue();
                break;
        }
    }

    // A clip is made from its asset's bytes under the asset's name, so it carries that name itself;
    // a texture or sprite is named by the built-in resources or the loaded archive that made it.
    private static string? AssetNameOf(object value, World world) => value switch
    {
        Template t => t.Name,
        AudioClip clip => clip.Name,
        _ => AssetCache.For(world).NameOf(value) ?? AssetArchive.AllLoaded.Select(a => a.NameOf(value)).FirstOrDefault(n => n is not null),
    };

    private static void Numbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Follows the child indices down from the root and collects names: path [1, 0] gives the name
    /// of the root's second child, a slash, then the name of that child's first child. An empty
    /// path means the root and gives an empty string. The from node serves only the log message.
    /// </summary>
    private static string NamePath(TemplateNode root, int[] path, TemplateNode from)
    {
        var names = new List<string>(path.Length);
        TemplateNode node = root;
        foreach (int i in path)
        {
            TemplateNode next = node.Children[i];
            // Names replace indices here, so a name must lead back to the same child. If an
            // earlier sibling has it too, the first match differs from i; that is logged, and the
            // name is written all the same.
            if (node.Children.FindIndex(c => c.Name == next.Name) != i)
            {
                EngineLog.Error($"Template '{from.Path}': a reference to '{next.Path}' is ambiguous (siblings share the name '{next.Name}'); it resolves to the first of them.");
            }

            names.Add(next.Name);
            node = next;
        }

        return string.Join('/', names);
    }
}
