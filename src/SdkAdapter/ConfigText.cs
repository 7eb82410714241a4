using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scene;

namespace SdkAdapter;

/// <summary>Reads the configuration assets: a text asset among the built-in resources holding a JSON array.</summary>
internal static class ConfigText
{
    /// <summary>The text of the built-in text asset <paramref name="name"/>, or null when there is none (or no host runs).</summary>
    public static string? Load(string name)
    {
        World? world = World.CurrentOrNull;
        return world is null || string.IsNullOrEmpty(name) ? null : BuiltinAssets.For(world).Load<TextAsset>(name)?.Text;
    }

    /// <summary>
    /// The entries of a JSON array, without null entries; null with one error line naming
    /// <paramref name="source"/> and the fault when the text is not such an array.
    /// </summary>
    public static List<T>? ParseList<T>(string? text, string source, JsonTypeInfo<List<T>> info)
        where T : class
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            List<T>? list = JsonSerializer.Deserialize(text, info);
            list?.RemoveAll(e => e is null);
            return list;
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"'{source}' is not a JSON array of entries: {ex.Message}");
            return null;
        }
    }
}
