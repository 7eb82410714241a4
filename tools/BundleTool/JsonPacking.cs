using Engine.Assets;

namespace BundleTool;

/// <summary>
/// Packs JSON assets without the whitespace between tokens: the sources stay indented for
/// readable diffs, while the archive, and the parse at launch, carry only the tokens. Every token
/// is kept byte for byte (strings with their escapes, numbers as written), so a reader sees the
/// same values, members and order as in the source.
/// </summary>
public static class JsonPacking
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The kinds stored as JSON, whose readers depend on the values and not on the layout.</summary>
    public static bool Applies(AssetKind kind) => kind is AssetKind.Template or AssetKind.Scene or AssetKind.Json or AssetKind.Config;

    /// <summary>
    /// <paramref name="json"/> without insignificant whitespace (and without a byte-order mark).
    /// The text must be valid JSON (the builder checks it first); text that is not may come out changed.
    /// </summary>
    public static byte[] Pack(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith(Utf8Bom))
        {
            json = json[Utf8Bom.Length..];
        }

        byte[] packed = new byte[json.Length];
        int length = 0;
        bool inString = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            if (inString)
            {
                packed[length++] = b;
                if (b == (byte)'\\' && i + 1 < json.Length)
                {
                    // The escaped byte cannot end the string ("\"" or "\\").
                    packed[length++] = json[++i];
                }
                else if (b == (byte)'"')
                {
                    inString = false;
                }
            }
            else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r'))
            {
                packed[length++] = b;
                inString = b == (byte)'"';
            }
        }

        return packed.AsSpan(0, length).ToArray();
    }
}
