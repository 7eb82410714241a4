using System.Text.Json;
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

    /// <summary>The JSON text of <paramref name="obj"/>; the empty string (with a log line) when it cannot be written.</summary>
    public static string ToJson(object? obj)
    {
        try
        {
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
            return JsonSerializer.Deserialize<T>(json!, s_Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error("json to obj error :" + ex.Message + " ");
            return default;
        }
    }
}
