using System.Text.Json;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>Turns a file's bytes into the asset of its kind, the same way for built-in resources, archive entries and downloads.</summary>
internal static class AssetDecoder
{
    /// <summary>The kind a caller asking for <paramref name="type"/> wants, or null when any kind may do.</summary>
    public static AssetKind? KindFor(Type type) => type switch
    {
        _ when type == typeof(Template) => AssetKind.Template,
        _ when type == typeof(Texture) => AssetKind.Texture,
        _ when type == typeof(Sprite) => AssetKind.Sprite,
        _ when type == typeof(TextAsset) => AssetKind.Text,
        _ when type == typeof(AudioClip) => AssetKind.Audio,
        _ when ConfigTypes.IsRegistered(type) => AssetKind.Config,
        _ => null,
    };

    /// <summary>
    /// The kind of a built-in file with no manifest: by extension, and for JSON by content (a
    /// "$config" member makes a configuration, a "components" or "children" member a template).
    /// </summary>
    public static AssetKind Guess(string path, byte[] bytes)
    {
        string extension = Path.GetExtension(path).ToLowerInvariant();
        return extension switch
        {
            ".png" => AssetKind.Texture,
            ".wav" or ".ogg" => AssetKind.Audio,
            ".json" when HasTopLevelMember(bytes, ConfigTypes.TypeMember) => AssetKind.Config,
            ".json" when HasTopLevelMember(bytes, "components", "children") => AssetKind.Template,
            ".json" => AssetKind.Json,
            ".txt" or ".csv" or ".md" or ".xml" => AssetKind.Text,
            _ => AssetKind.Bytes,
        };
    }

    /// <summary>
    /// The asset of a kind other than texture and sprite (those are shared per file by their
    /// owner); null and a log line naming <paramref name="name"/> when the bytes do not make one.
    /// </summary>
    public static object? Decode(string name, AssetKind kind, byte[] bytes, IAssetResolver resolver)
    {
        switch (kind)
        {
            case AssetKind.Template or AssetKind.Scene:
                if (World.CurrentOrNull is not { } world)
                {
                    EngineLog.Error($"Template '{name}': templates load only while a world runs.");
                    return null;
                }

                return Template.Parse(name, bytes, world, resolver);
            case AssetKind.Audio:
                return AudioClip.FromBytes(name, bytes);
            case AssetKind.Config:
                return ConfigTypes.Read(bytes, name, resolver);
            case AssetKind.Texture or AssetKind.Sprite:
                throw new InvalidOperationException("Textures are shared per file; their owner makes them.");
            default:
                return new TextAsset(name, bytes);
        }
    }

    /// <summary>A template read ahead, bound to its assets now; null and a log line as <see cref="Decode"/> gives.</summary>
    public static Template? Bind(TemplateParser read, IAssetResolver resolver)
    {
        if (World.CurrentOrNull is null)
        {
            EngineLog.Error($"Template '{read.Template}': templates load only while a world runs.");
            return null;
        }

        return Template.Bind(read, resolver);
    }

    /// <summary>True when the JSON's root is an object with one of these members; false for anything that is not JSON.</summary>
    private static bool HasTopLevelMember(byte[] utf8Json, params string[] names)
    {
        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                foreach (string name in names)
                {
                    if (NameEquals(ref reader, name))
                    {
                        return true;
                    }
                }

                reader.Read();
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // Not JSON: neither kind.
        }

        return false;
    }

    // A name whose escapes do not decode (a lone surrogate) is well-formed JSON but no name we look for.
    private static bool NameEquals(ref Utf8JsonReader reader, string name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
