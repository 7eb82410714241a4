using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PanelTool;

/// <summary>
/// Writes a template so that a change to a panel shows as a readable diff: one member a line,
/// indented by depth, with a short value (a vector, a colour, a sprite, a reference, a small
/// component) kept on one line; a list of objects keeps one item a line.
/// </summary>
public static class TemplateFormat
{
    /// <summary>The widest object or array written on one line.</summary>
    public const int InlineWidth = 100;

    private const string Indent = "  ";

    private static readonly JsonSerializerOptions s_flat = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode root)
    {
        var text = new StringBuilder();
        Value(text, root, 0);
        return text.Append('\n').ToString();
    }

    private static void Value(StringBuilder text, JsonNode? node, int depth)
    {
        if (Inline(node) is string flat)
        {
            text.Append(flat);
            return;
        }

        if (node is JsonObject obj)
        {
            text.Append("{\n");
            int i = 0;
            foreach ((string name, JsonNode? member) in obj)
            {
                Pad(text, depth + 1).Append(JsonSerializer.Serialize(name, s_flat)).Append(": ");
                Value(text, member, depth + 1);
                text.Append(++i < obj.Count ? ",\n" : "\n");
            }

            Pad(text, depth).Append('}');
            return;
        }

        var array = (JsonArray)node!;
        text.Append("[\n");
        for (int i = 0; i < array.Count; i++)
        {
            Pad(text, depth + 1);
            Value(text, array[i], depth + 1);
            text.Append(i + 1 < array.Count ? ",\n" : "\n");
        }

        Pad(text, depth).Append(']');
    }

    // A value and everything in it on one line, or null when it holds a list of objects or is too wide.
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                {
                    if (obj.Count == 0)
                    {
                        return "{}";
                    }

                    var parts = new List<string>(obj.Count);
                    foreach ((string name, JsonNode? member) in obj)
                    {
                        if (Inline(member) is not string one)
                        {
                            return null;
                        }

                        parts.Add(JsonSerializer.Serialize(name, s_flat) + ": " + one);
                    }

                    string flat = "{ " + string.Join(", ", parts) + " }";
                    return flat.Length <= InlineWidth ? flat : null;
                }

            case JsonArray array:
                {
                    var parts = new List<string>(array.Count);
                    foreach (JsonNode? item in array)
                    {
                        if (item is JsonObject or JsonArray || Inline(item) is not string one)
                        {
                            return array.Count == 0 ? "[]" : null;
                        }

                        parts.Add(one);
                    }

                    string flat = "[" + string.Join(", ", parts) + "]";
                    return flat.Length <= InlineWidth ? flat : null;
                }

            default:
                // A stretched rectangle's offsets come out as -0; the reader takes 0 the same.
                string value = node is null ? "null" : node.ToJsonString(s_flat);
                return value == "-0" ? "0" : value;
        }
    }

    private static StringBuilder Pad(StringBuilder text, int depth)
    {
        for (int i = 0; i < depth; i++)
        {
            text.Append(Indent);
        }

        return text;
    }
}
