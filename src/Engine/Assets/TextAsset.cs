using System.Text;

namespace Engine.Assets;

/// <summary>A text, JSON or raw file loaded as an asset: its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset
{
    private string? m_text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The file's bytes as stored. Shared: do not change them.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8, without a leading byte-order mark.</summary>
    public string Text => m_text ??= Decode(Bytes);

    public override string ToString() => Name;

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
