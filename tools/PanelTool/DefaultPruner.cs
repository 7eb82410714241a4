/*
 * Shrinks a template's JSON by comparing each component's fields with those of a newly created
 * component of the same type. Prune parses the text and sets up a holder object, Walk goes through
 * the tree and removes equal fields in place, and DefaultsOf supplies the values to compare with.
 * These are kept per type for the length of one Prune call.
 */
using System.Text.Json.Nodes;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace PanelTool;

/// <summary>
/// Leaves out of a captured template every field whose value is the one a new component of its
/// type has anyway, since the reader keeps that value for a missing field; the boards stay small.
/// </summary>
public static class DefaultPruner
{
    public static JsonNode Prune(string json, World world)
    {
        JsonNode root = JsonNode.Parse(json) ?? throw new InvalidDataException("captured template is empty");
        // A null entry records a type without known defaults, so that it too is looked up only
        // once.
        var defaults = new Dictionary<string, JsonObject?>(StringComparer.Ordinal);
        var holder = new SceneObject("Defaults", world);
        holder.AddComponent<RectTransform>();
        holder.SetActive(false);
        try
        {
            Walk(root, defaults, holder, world);
        }
        finally
        {
            // Runs even when the walk throws, so the holder does not stay behind in the caller's
            // world.
            holder.Destroy();
        }

        return root;
    }

    private static void Walk(JsonNode node, Dictionary<string, JsonObject?> defaults, SceneObject holder, World world)
    {
        if (node["components"] is JsonArray components)
        {
            foreach (JsonNode? component in components)
            {
                if (component?["type"]?.GetValue<string>() is not string type || component["fields"] is not JsonObject fields)
                {
                    continue;
                }

                if (!defaults.TryGetValue(type, out JsonObject? fresh))
                {
                    fresh = DefaultsOf(type, holder, world);
                    defaults[type] = fresh;
                }

                if (fresh is null)
                {
                    continue;
                }

                // The names are copied to a list first, because removing a field while enumerating
                // the object would throw.
                foreach (string name in fields.Select(f => f.Key).ToList())
                {
                    // The indexer gives null for a missing name, so without ContainsKey a null
                    // field that the defaults lack would count as equal and be dropped.
                    if (fresh.ContainsKey(name) && JsonNode.DeepEquals(fresh[name], fields[name]))
                    {
                        fields.Remove(name);
                    }
                }

                if (fields.Count == 0)
                {
                    component.AsObject().Remove("fields");
                }
            }
        }

        if (node["children"] is JsonArray children)
        {
            foreach (JsonNode? child in children)
            {
                if (child is not null)
                {
                    Walk(child, defaults, holder, world);
                }
            }
        }
    }

    private static JsonObject? DefaultsOf(string type, SceneObject holder, World world)
    {
        ComponentInfo? info = ComponentRegistry.Shared.Find(type);
        if (info is null)
        {
            return null;
        }

        var probe = new SceneObject("Probe", world) { Layer = Layers.UI };
        probe.SetParent(holder);
        // The probe needs a RectTransform beside the tested component, but must not get a second
        // one when that is the type under test.
        if (type != "Engine.RectTransform")
        {
            probe.AddComponent<RectTransform>();
        }

        probe.AddComponent(info.Create());
        // Defaults take the same route through capture and JSON as a template, so both sides are
        // compared in the same written form.
        string captured = Template.Capture(probe).ToJson(world);
        JsonArray? components = JsonNode.Parse(captured)?["components"]?.AsArray();
        return components?.FirstOrDefault(c => c?["type"]?.GetValue<string>() == type)?["fields"]?.AsObject();
    }
}
