/*
 * Maps asset kinds to JSON strings through their enum member names, so renaming a member changes
 * the format; Read accepts in any case what Write gets from ToName.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>Writes an <see cref="AssetKind"/> in lower case and reads it ignoring case; an unknown kind is a JSON fault.</summary>
internal sealed class AssetKindJsonConverter : JsonConverter<AssetKind>
{
    public override AssetKind Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString throws InvalidOperationException on a number, so other tokens are turned into
        // a JsonException first.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("an asset kind is a string");
        }

        string? text = reader.GetString();
        // TryParse also accepts numbers: "1" would give Texture, so text with a digit is refused,
        // and no kind's name may contain one.
        return Enum.TryParse(text, ignoreCase: true, out AssetKind kind) && Enum.IsDefined(kind) && !text!.Any(char.IsDigit)
            ? kind
            : throw new JsonException($"unknown asset kind '{text}'");
    }

    public override void Write(Utf8JsonWriter writer, AssetKind value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(ToName(value));
    }

    internal static string ToName(AssetKind kind) => kind.ToString().ToLowerInvariant();
}
