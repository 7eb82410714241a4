using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace VarnokFramework;

/// <summary>
/// The framework's JSON reader and writer: public fields and properties by their declared names,
/// unknown members ignored, missing members keep their defaults.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
    };

    private static readonly List<JsonSerializerContext> s_Contexts = [];

    /// <summary>
    /// Adds generated metadata for an assembly's records, so they are read and written without
    /// reflection (as the native build needs); a context's options should include fields, as the reader's do.
    /// </summary>
    public static void Register(JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        lock (s_Contexts)
        {
            s_Contexts.Add(context);
        }
    }

    private static JsonTypeInfo? Registered(Type type)
    {
        lock (s_Contexts)
        {
            foreach (JsonSerializerContext context in s_Contexts)
            {
                if (context.GetTypeInfo(type) is JsonTypeInfo info)
                {
                    return info;
                }
            }
        }

        return null;
    }

    /// <summary>The JSON text of <paramref name="obj"/>; the empty string (with a log line) when it cannot be written.</summary>
    public static string ToJson(object? obj)
    {
        try
        {
            if (obj is not null && Registered(obj.GetType()) is JsonTypeInfo info)
            {
                return JsonSerializer.Serialize(obj, info);
            }

            return obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), s_Options);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            EngineLog.Error("to json error:" + ex);
            return string.Empty;
        }
    }

    /// <summary>The object read from <paramref name="json"/>; absent (with a log line) when it does not parse.</summary>
    public static T? ToObject<T>(string? json)
    {
        try
        {
            if (Registered(typeof(T)) is JsonTypeInfo info)
            {
                return (T?)JsonSerializer.Deserialize(json!, info);
            }

            return JsonSerializer.Deserialize<T>(json!, s_Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error("json to obj error :" + ex.Message + " ");
            return default;
        }
    }
}
