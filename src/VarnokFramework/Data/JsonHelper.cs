using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Diagnostics;

namespace VarnokFramework.Data;

/// <summary>
/// The framework's JSON reader and writer: public fields and properties by their declared names,
/// unknown members ignored, missing members keep their defaults. The native build has no run-time
/// reflection, so every record type comes from a source-generated <see cref="JsonSerializerContext"/>
/// marked <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c>: either handed in directly
/// (the overloads taking a <see cref="JsonTypeInfo{T}"/>) or registered once by its assembly with
/// <see cref="AddTypeInfoResolver(IJsonTypeInfoResolver)"/>, after which the untyped overloads find it.
/// </summary>
public static class JsonHelper
{
    private static readonly Lock s_Lock = new();
    private static IJsonTypeInfoResolver[] s_Resolvers = [];
    private static Func<IJsonTypeInfoResolver>[] s_Pending = [];
    private static JsonSerializerOptions? s_Options;

    /// <summary>
    /// Makes the record types of <paramref name="resolver"/> (a source-generated context, as a rule)
    /// known to the overloads without type information. Registering the same resolver again does nothing.
    /// </summary>
    public static void AddTypeInfoResolver(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (s_Lock)
        {
            if (Array.IndexOf(s_Resolvers, resolver) >= 0)
            {
                return;
            }

            // Options freeze on first use, so a registration makes the next use build new ones over all resolvers.
            s_Resolvers = [.. s_Resolvers, resolver];
            s_Options = null;
        }
    }

    /// <summary>
    /// Registers the resolver that <paramref name="resolver"/> gives, made when JSON is first read
    /// or written rather than now: an assembly's registration at its first use would otherwise build
    /// its context and the serializer's options on the way to the first frame, on whichever thread
    /// touched the assembly first.
    /// </summary>
    public static void AddTypeInfoResolver(Func<IJsonTypeInfoResolver> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (s_Lock)
        {
            s_Pending = [.. s_Pending, resolver];
            s_Options = null;
        }
    }

    // The options over every resolver registered so far, built on first use after a registration.
    private static JsonSerializerOptions Options
    {
        get
        {
            if (Volatile.Read(ref s_Options) is { } options)
            {
                return options;
            }

            lock (s_Lock)
            {
                foreach (Func<IJsonTypeInfoResolver> make in s_Pending)
                {
                    IJsonTypeInfoResolver made = make();
                    if (Array.IndexOf(s_Resolvers, made) < 0)
                    {
                        s_Resolvers = [.. s_Resolvers, made];
                    }
                }

                s_Pending = [];
                s_Options ??= OptionsOver(s_Resolvers);
                return s_Options;
            }
        }
    }

    /// <summary>The JSON text of <paramref name="obj"/> by its run-time type; the empty string (with a log line) when it cannot be written.</summary>
    public static string ToJson(object? obj)
    {
        if (obj is null)
        {
            return "null";
        }

        return TypeInfoOf(obj.GetType()) is JsonTypeInfo info ? Write(obj, info) : string.Empty;
    }

    /// <summary>The JSON text of <paramref name="value"/> through its generated type information; the empty string (with a log line) when it cannot be written.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return Write(value, typeInfo);
    }

    /// <summary>The object read from <paramref name="json"/> as a registered <typeparamref name="T"/>; absent (with a log line) when it does not parse.</summary>
    public static T? ToObject<T>(string? json)
    {
        if (TypeInfoOf(typeof(T)) is not JsonTypeInfo<T> info)
        {
            return default;
        }

        return ToObject(json, info);
    }

    /// <summary>The object read from <paramref name="json"/> through its generated type information; absent (with a log line) when it does not parse.</summary>
    public static T? ToObject<T>(string? json, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(json!, typeInfo);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error("json to obj error :" + ex.Message + " ");
            return default;
        }
    }

    /// <summary>
    /// The object read from UTF-8 <paramref name="utf8"/> (a leading byte-order mark skipped), or
    /// false when it does not read, without a line in the log: for reading ahead on another
    /// thread, where the caller reads the usual way (which says why) when this gives nothing.
    /// Safe on any thread.
    /// </summary>
    public static bool TryToObjectQuietly<T>(ReadOnlySpan<byte> utf8, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        value = null;
        if (!Options.TryGetTypeInfo(typeof(T), out JsonTypeInfo? info) || info is not JsonTypeInfo<T> typed)
        {
            return false;
        }

        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        try
        {
            value = JsonSerializer.Deserialize(utf8, typed);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }

        return value is not null;
    }

    private static string Write(object? value, JsonTypeInfo typeInfo)
    {
        try
        {
            return JsonSerializer.Serialize(value, typeInfo);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            EngineLog.Error("to json error:" + ex);
            return string.Empty;
        }
    }

    private static JsonTypeInfo? TypeInfoOf(Type type)
    {
        if (Options.TryGetTypeInfo(type, out JsonTypeInfo? info))
        {
            return info;
        }

        // A programming error, but one that must not take a save or a reply down with it.
        EngineLog.Error($"json: {type} is not a registered JSON record type (see JsonHelper.AddTypeInfoResolver)");
        return null;
    }

    private static JsonSerializerOptions OptionsOver(IJsonTypeInfoResolver[] resolvers)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(resolvers),
        };
        options.MakeReadOnly();
        return options;
    }
}
