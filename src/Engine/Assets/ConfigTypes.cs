using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// The record types that configuration assets are read into, registered under stable names
/// (no type is looked up by name at run time). A configuration file is a JSON object whose
/// "$config" member names its registered type: <c>{"$config": "AppConfig", "MaxLv": 150}</c>.
/// </summary>
public static class ConfigTypes
{
    /// <summary>The member of a configuration file that names its type.</summary>
    public const string TypeMember = "$config";

    private static readonly ConcurrentDictionary<string, Registration> s_byName = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>, read by its source-generated JSON contract.</summary>
    public static void Register<T>(string name, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        Add(name, typeof(T), (json, _) => json.Deserialize(typeInfo));
    }

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>, made by <paramref name="read"/> from the file's JSON; it may load the assets the file names through the resolver.</summary>
    public static void Register<T>(string name, Func<JsonElement, IAssetResolver, T?> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        Add(name, typeof(T), (json, resolver) => read(json, resolver));
    }

    /// <summary>True when some name is registered for <paramref name="type"/>.</summary>
    public static bool IsRegistered(Type type) => s_byName.Values.Any(r => r.Type == type);

    /// <summary>The type registered under <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name) => s_byName.TryGetValue(name, out Registration? r) ? r.Type : null;

    /// <summary>
    /// Reads a configuration file into its registered type; null and one log line naming
    /// <paramref name="source"/> when it is not JSON, names no registered type, or does not fit it.
    /// </summary>
    public static object? Read(ReadOnlySpan<byte> utf8Json, string source, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(resolver);
        object? value = Read(utf8Json, resolver, out string? fault);
        if (fault is not null)
        {
            EngineLog.Error($"Configuration '{source}': {fault}");
        }

        return value;
    }

    /// <summary>
    /// Reads a configuration file as <see cref="Read(ReadOnlySpan{byte}, string, IAssetResolver)"/>
    /// does, without a word: null for every file that one reports (a read ahead of the loader,
    /// which then reads the file again and reports it).
    /// </summary>
    public static object? TryReadQuietly(ReadOnlySpan<byte> utf8Json, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        object? value = Read(utf8Json, resolver, out string? fault);
        return fault is null ? value : null;
    }

    private static object? Read(ReadOnlySpan<byte> utf8Json, IAssetResolver resolver, out string? fault)
    {
        fault = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(TypeMember, out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                fault = $"not a JSON object with a \"{TypeMember}\" member naming its type.";
                return null;
            }

            string name = typeName.GetString()!;
            if (!s_byName.TryGetValue(name, out Registration? registration))
            {
                fault = $"type '{name}' is not registered.";
                return null;
            }

            object? value = registration.Read(root, resolver);
            if (value is null)
            {
                fault = "reads as nothing.";
            }

            return value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            fault = ex.Message;
            return null;
        }
    }

    private static void Add(string name, Type type, Func<JsonElement, IAssetResolver, object?> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var registration = new Registration(type, read);
        Registration stored = s_byName.GetOrAdd(name, registration);
        if (stored != registration && stored.Type != type)
        {
            throw new InvalidOperationException($"Configuration name '{name}' is already registered for {stored.Type.Name}.");
        }

        s_byName[name] = registration;
    }

    private sealed record Registration(Type Type, Func<JsonElement, IAssetResolver, object?> Read);
}
