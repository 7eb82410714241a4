using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace VarnokFramework;

/// <summary>
/// The framework's JSON reader and writer: public fields and properties by their declared names,
/// unknown members ignored, missing members keep their defaults.
/// </summary>
public static class JsonHelper
{
    private static readonly Resolvers s_Resolvers = new();

    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = s_Resolvers,
    };

    /// <summary>
    /// Adds the generated contract of a layer's records. The published build reads and writes only
    /// types some layer has added; a build with reflection falls back to it for the others.
    /// </summary>
    public static void AddTypeInfoResolver(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        s_Resolvers.Add(resolver);
    }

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

    private sealed class Resolvers : IJsonTypeInfoResolver
    {
        private readonly object m_Lock = new();
        private IJsonTypeInfoResolver[] m_Added = [];
        private DefaultJsonTypeInfoResolver? m_Reflection;

        public void Add(IJsonTypeInfoResolver resolver)
        {
            lock (m_Lock)
            {
                m_Added = [.. m_Added, resolver];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (IJsonTypeInfoResolver resolver in m_Added)
            {
                if (resolver.GetTypeInfo(type, options) is { } info)
                {
                    return info;
                }
            }

            if (!JsonSerializer.IsReflectionEnabledByDefault)
            {
                return null;
            }

            return (m_Reflection ??= new DefaultJsonTypeInfoResolver()).GetTypeInfo(type, options);
        }
    }
}
