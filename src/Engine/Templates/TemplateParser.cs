using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the JSON form of a template. Faults in one component, field or reference are logged
/// (one line naming the template, the object path and the fault) and that piece is left out;
/// the rest loads.
/// </summary>
internal sealed class TemplateParser
{
    private readonly string m_template;
    private readonly World m_world;
    private readonly IAssetResolver m_assets;
    private readonly List<(TemplateNode Node, JsonElement Json)> m_pending = [];
    private readonly List<(TemplateNode Node, TemplateComponent Component, JsonElement Fields)> m_pendingFields = [];
    private TemplateNode? m_root;

    private TemplateParser(string template, World world, IAssetResolver assets)
    {
        m_template = template;
        m_world = world;
        m_assets = assets;
    }

    public static TemplateNode? Parse(string template, string json, World world, IAssetResolver assets)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"Template '{template}': not valid JSON: {ex.Message}");
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"Template '{template}': the root must be an object.");
                return null;
            }

            var parser = new TemplateParser(template, world, assets);
            parser.m_root = parser.ReadNode(document.RootElement, null);
            // Every component first, then the fields, so references find components anywhere in the tree.
            foreach ((TemplateNode node, JsonElement element) in parser.m_pending)
            {
                parser.ReadComponents(node, element);
            }

            foreach ((TemplateNode node, TemplateComponent component, JsonElement fields) in parser.m_pendingFields)
            {
                parser.ReadFields(node, component, fields);
            }

            return parser.m_root;
        }
    }

    internal static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field.IsDefined(typeof(SerializeFieldAttribute), inherit: true) ? field : null;
            }
        }

        return null;
    }

    private TemplateNode ReadNode(JsonElement json, TemplateNode? parent)
    {
        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        bool active = !json.TryGetProperty("active", out JsonElement a) || a.ValueKind != JsonValueKind.False;
        int layer = json.TryGetProperty("layer", out JsonElement l) && l.TryGetInt32(out int li) && li is >= 0 and <= 31 ? li : 0;
        var node = new TemplateNode { Name = name, Active = active, Layer = layer, Path = parent is null ? name : parent.Path + "/" + name };
        if (json.TryGetProperty("components", out JsonElement components))
        {
            m_pending.Add((node, components));
        }

        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Fault(node, "\"children\" must be an array.");
            }
            else
            {
                foreach (JsonElement child in children.EnumerateArray())
                {
                    if (child.ValueKind == JsonValueKind.Object)
                    {
                        node.Children.Add(ReadNode(child, node));
                    }
                    else
                    {
                        Fault(node, "a child is not an object.");
                    }
                }
            }
        }

        return node;
    }

    private void ReadComponents(TemplateNode node, JsonElement components)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            Fault(node, "\"components\" must be an array.");
            return;
        }

        foreach (JsonElement c in components.EnumerateArray())
        {
            string? typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out JsonElement t) ? t.GetString() : null;
            if (typeName is null)
            {
                Fault(node, "a component has no \"type\".");
                continue;
            }

            Type? type = ComponentTypes.Find(typeName);
            if (type is null || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                Fault(node, $"component type '{typeName}' is unknown (or ambiguous, or has no parameterless constructor); the component is left out.");
                continue;
            }

            var component = new TemplateComponent(type);
            node.Components.Add(component);
            if (c.TryGetProperty("fields", out JsonElement fields))
            {
                m_pendingFields.Add((node, component, fields));
            }
        }
    }

    private void ReadFields(TemplateNode node, TemplateComponent component, JsonElement fields)
    {
        Type type = component.Type;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Fault(node, $"the fields of '{type.Name}' must be an object.");
            return;
        }

        foreach (JsonProperty p in fields.EnumerateObject())
        {
            FieldInfo? field = FindField(type, p.Name);
            if (field is null)
            {
                Fault(node, $"component '{type.Name}' has no serialized field '{p.Name}'; the value is ignored.");
                continue;
            }

            TemplateValue? value = ReadValue(node, p.Value, field.FieldType, $"field '{p.Name}' of '{type.Name}'");
            if (value is not null)
            {
                component.Fields.Add((field, value));
            }
        }
    }

    private TemplateValue? ReadValue(TemplateNode node, JsonElement json, Type type, string what)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Bad(node, what, "null for a value type") : new TemplateValue.Constant(null);
        }

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(node, json, type, what);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (json.ValueKind != JsonValueKind.Array)
            {
                return Bad(node, what, "expected an array");
            }

            Type itemType = type.GetGenericArguments()[0];
            var items = new List<TemplateValue>();
            foreach (JsonElement item in json.EnumerateArray())
            {
                items.Add(ReadValue(node, item, itemType, what) ?? new TemplateValue.Constant(itemType.IsValueType ? Activator.CreateInstance(itemType) : null));
            }

            return items.Exists(i => i is not TemplateValue.Constant)
                ? new TemplateValue.ListValue(type, items)
                : new ConstantList(type, items);
        }

        try
        {
            object? value = ReadPlain(json, type);
            return value is null ? Bad(node, what, $"cannot read {Describe(json)} as {type.Name}") : new TemplateValue.Constant(value);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            return Bad(node, what, $"cannot read {Describe(json)} as {type.Name} ({ex.Message})");
        }
    }

    private object? ReadPlain(JsonElement json, Type type)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsEnum)
        {
            return json.ValueKind == JsonValueKind.String ? Enum.Parse(t, json.GetString()!, ignoreCase: false) : Enum.ToObject(t, json.GetInt64());
        }

        return t switch
        {
            _ when t == typeof(string) => json.ValueKind == JsonValueKind.String ? json.GetString() : null,
            _ when t == typeof(bool) => json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : null,
            _ when t == typeof(int) => json.GetInt32(),
            _ when t == typeof(long) => json.GetInt64(),
            _ when t == typeof(float) => json.GetSingle(),
            _ when t == typeof(double) => json.GetDouble(),
            _ when t == typeof(Vector2) => Floats(json, 2) is { } f ? new Vector2(f[0], f[1]) : null,
            _ when t == typeof(Vector3) => Floats(json, 3) is { } f ? new Vector3(f[0], f[1], f[2]) : null,
            _ when t == typeof(Vector4) => Floats(json, 4) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null,
            _ when t == typeof(RectF) => Floats(json, 4) is { } f ? new RectF(f[0], f[1], f[2], f[3]) : null,
            _ when t == typeof(RectOffset) => Floats(json, 4) is { } f ? new RectOffset(f[0], f[1], f[2], f[3]) : null,
            _ when t == typeof(Color) => ReadColor(json),
            _ when t == typeof(Texture) => AssetName(json) is { } name ? Found(m_assets.Find(name, typeof(Texture)) as Texture, name) : null,
            _ when t == typeof(Sprite) => AssetName(json) is { } name
                ? Found(m_assets.FindSprite(name, json.ValueKind == JsonValueKind.Object && json.TryGetProperty("border", out JsonElement b) && Floats(b, 4) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : default), name)
                : null,
            _ when t == typeof(Font) => AssetName(json) is { } name ? Found(m_assets.Find(name, typeof(Font)) as Font, name) : null,
            _ when t == typeof(AudioClip) => AssetName(json) is { } name ? Found(m_assets.Find(name, typeof(AudioClip)) as AudioClip, name) : null,
            _ when t == typeof(Material) => ReadMaterial(json),
            _ when t == typeof(Template) => AssetName(json) is { } name ? Found(m_assets.Find(name, typeof(Template)) as Template, name) : null,
            _ => throw new InvalidOperationException("fields of this type are not supported in templates"),
        };
    }

    private static T Found<T>(T? asset, string name)
        where T : class => asset ?? throw new InvalidOperationException($"asset '{name}' is not found (in its archive or among the built-in resources), or cannot be read");

    private static string? AssetName(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => json.GetString(),
        JsonValueKind.Object when json.TryGetProperty("asset", out JsonElement a) => a.GetString(),
        _ => null,
    };

    private static Material? ReadMaterial(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("material", out JsonElement effect) || effect.GetString() is not { } name)
        {
            return null;
        }

        var material = new Material(name);
        if (json.TryGetProperty("floats", out JsonElement floats))
        {
            foreach (JsonProperty p in floats.EnumerateObject())
            {
                material.SetFloat(p.Name, p.Value.GetSingle());
            }
        }

        return material;
    }

    private static Color? ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return Color.FromHex(json.GetString()!);
        }

        // Four numbers from 0 to 1.
        if (Floats(json, 4) is { } f)
        {
            static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
            return new Color(B(f[0]), B(f[1]), B(f[2]), B(f[3]));
        }

        return null;
    }

    private static float[]? Floats(JsonElement json, int count)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            return null;
        }

        var values = new float[count];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
        {
            values[i++] = e.GetSingle();
        }

        return values;
    }

    private TemplateValue? ReadReference(TemplateNode node, JsonElement json, Type fieldType, string what)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out JsonElement r) || r.GetString() is not { } path)
        {
            return Bad(node, what, "expected a reference {\"ref\": \"path/in/template\"}");
        }

        Type target = fieldType;
        if (json.TryGetProperty("component", out JsonElement c) && c.GetString() is { } componentName)
        {
            Type? named = ComponentTypes.Find(componentName);
            if (named is null || !fieldType.IsAssignableFrom(named))
            {
                return Bad(node, what, $"reference '{path}' names component '{componentName}', which is unknown or does not fit the field");
            }

            target = named;
        }

        int index = json.TryGetProperty("index", out JsonElement ix) && ix.TryGetInt32(out int i) ? i : 0;
        int[]? nodePath = ResolvePath(path, out TemplateNode? targetNode);
        if (nodePath is null || targetNode is null)
        {
            return Bad(node, what, $"reference '{path}' does not resolve to an object of the template; the field stays empty");
        }

        if (target != typeof(SceneObject) && targetNode.Components.Where(tc => target.IsAssignableFrom(tc.Type)).Count() <= index)
        {
            return Bad(node, what, $"reference '{path}' has no {target.Name} component; the field stays empty");
        }

        return new TemplateValue.Reference(nodePath, target, index);
    }

    /// <summary>A path of child names from the template's root ("" or "." for the root itself).</summary>
    private int[]? ResolvePath(string path, out TemplateNode? node)
    {
        node = m_root;
        if (node is null)
        {
            return null;
        }

        var indices = new List<int>();
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (segment == ".")
            {
                continue;
            }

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

    private static string Describe(JsonElement json)
    {
        string raw = json.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private TemplateValue? Bad(TemplateNode node, string what, string fault)
    {
        Fault(node, $"{what}: {fault}.");
        return null;
    }

    private void Fault(TemplateNode node, string fault) => EngineLog.Error($"Template '{m_template}': object '{node.Path}': {fault}");

    /// <summary>A list of constants: each instance gets its own copy of the list.</summary>
    private sealed class ConstantList(Type listType, List<TemplateValue> items) : TemplateValue
    {
        public override object? Materialise(Func<int[], SceneObject?> resolve)
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (TemplateValue item in items)
            {
                list.Add(((Constant)item).Value);
            }

            return list;
        }
    }
}
