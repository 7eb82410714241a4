using System.Text;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// A JSON value of a template with where it stands in the file, so that every fault names its
/// line. Reading a value never throws: a value of the wrong kind reads as absent, and a string
/// that cannot be decoded (a lone surrogate escape) is marked instead of failing the file.
/// </summary>
internal sealed class TemplateJson
{
    private static readonly TemplateJson[] s_noItems = [];
    private static readonly Member[] s_noMembers = [];

    // The string, the items or the members, by kind; kept in one field to keep large files small.
    private object? m_payload;
    private double m_number = double.NaN;
    private long m_whole;
    private bool m_isWhole;

    private TemplateJson(JsonValueKind kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonValueKind Kind { get; }

    /// <summary>Where the value starts, in bytes of UTF-8 from the beginning of the file.</summary>
    public int Start { get; }

    /// <summary>True for a string whose escapes do not decode.</summary>
    public bool IsUnreadable { get; private set; }

    /// <summary>The string's text; null for other kinds and for an unreadable string.</summary>
    public string? String => m_payload as string;

    public IReadOnlyList<TemplateJson> Items => m_payload as TemplateJson[] ?? s_noItems;

    public IReadOnlyList<Member> Members => m_payload as Member[] ?? s_noMembers;

    /// <summary>Parses a whole file; a malformed one throws <see cref="JsonException"/>.</summary>
    public static TemplateJson Parse(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var reader = new Utf8JsonReader(document.Bytes, Options);
        if (!reader.Read())
        {
            throw new JsonException("The file is empty.");
        }

        var scratch = new Scratch();
        TemplateJson root = Read(ref reader, scratch);
        if (reader.Read())
        {
            throw new JsonException("There is more after the end of the value.");
        }

        return root;
    }

    /// <summary>The last member of that name (as JSON readers take it); null when absent or not an object.</summary>
    public TemplateJson? Get(string name)
    {
        Member[] members = m_payload as Member[] ?? s_noMembers;
        for (int i = members.Length - 1; i >= 0; i--)
        {
            if (members[i].Name == name)
            {
                return members[i].Value;
            }
        }

        return null;
    }

    public bool TryGetInt32(out int value)
    {
        bool fits = m_isWhole && m_whole is >= int.MinValue and <= int.MaxValue;
        value = fits ? (int)m_whole : 0;
        return fits;
    }

    public bool TryGetInt64(out long value)
    {
        value = m_isWhole ? m_whole : 0;
        return m_isWhole;
    }

    /// <summary>A finite number (one too large for a double is no number here).</summary>
    public bool TryGetDouble(out double value)
    {
        bool finite = double.IsFinite(m_number);
        value = finite ? m_number : 0;
        return finite;
    }

    public bool TryGetSingle(out float value)
    {
        value = (float)m_number;
        bool finite = float.IsFinite(value);
        value = finite ? value : 0;
        return finite;
    }

    private static JsonReaderOptions Options => new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static TemplateJson Read(ref Utf8JsonReader reader, Scratch scratch)
    {
        int start = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new TemplateJson(JsonValueKind.Object, start);
                int firstMember = scratch.Members.Count;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    int nameStart = (int)reader.TokenStartIndex;
                    string? name = TryGetString(ref reader);
                    reader.Read();
                    scratch.Members.Add(new Member(name, nameStart, Read(ref reader, scratch)));
                }

                obj.m_payload = scratch.TakeMembers(firstMember);
                return obj;
            case JsonTokenType.StartArray:
                var array = new TemplateJson(JsonValueKind.Array, start);
                int firstItem = scratch.Items.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    scratch.Items.Add(Read(ref reader, scratch));
                }

                array.m_payload = scratch.TakeItems(firstItem);
                return array;
            case JsonTokenType.String:
                string? text = TryGetString(ref reader);
                return new TemplateJson(JsonValueKind.String, start) { m_payload = text, IsUnreadable = text is null };
            case JsonTokenType.Number:
                return new TemplateJson(JsonValueKind.Number, start)
                {
                    m_number = reader.TryGetDouble(out double number) ? number : double.NaN,
                    m_isWhole = reader.TryGetInt64(out long whole),
                    m_whole = whole,
                };
            case JsonTokenType.True:
                return new TemplateJson(JsonValueKind.True, start);
            case JsonTokenType.False:
                return new TemplateJson(JsonValueKind.False, start);
            default:
                return new TemplateJson(JsonValueKind.Null, start);
        }
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escape that is not valid UTF-16 (a lone surrogate): the reader cannot decode it.
            return null;
        }
    }

    /// <summary>A member of an object; its name is null when it cannot be decoded.</summary>
    internal readonly record struct Member(string? Name, int Start, TemplateJson Value);

    /// <summary>The bytes of a file and, once a fault needs one, where its lines start.</summary>
    internal sealed class Document
    {
        private int[]? m_lineStarts;

        public Document(string json) => Bytes = Encoding.UTF8.GetBytes(json);

        /// <summary>
        /// A file's own bytes, read as they are (without a leading byte-order mark): no text is
        /// made of them, so a large template costs no string the size of the file. Bytes that are
        /// not UTF-8 are read as their text would be, each bad sequence a replacement character.
        /// </summary>
        public Document(byte[] utf8)
        {
            ReadOnlySpan<byte> span = utf8;
            bool bom = span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]);
            if (bom)
            {
                span = span[3..];
            }

            Bytes = !System.Text.Unicode.Utf8.IsValid(span) ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(span))
                : bom ? span.ToArray()
                : utf8;
        }

        public byte[] Bytes { get; }

        /// <summary>The line (from 1) of a position in the file.</summary>
        public int LineOf(int offset)
        {
            m_lineStarts ??= LineStarts(Bytes);
            int i = Array.BinarySearch(m_lineStarts, offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }

        /// <summary>A value as written, cut to a few dozen characters, for fault lines.</summary>
        public string Describe(TemplateJson value)
        {
            const int max = 40;
            var reader = new Utf8JsonReader(Bytes.AsSpan(value.Start), Options);
            int length = 0;
            if (reader.Read())
            {
                reader.TrySkip();
                length = (int)reader.BytesConsumed;
            }

            string raw = Encoding.UTF8.GetString(Bytes, value.Start, Math.Min(length, max * 4));
            return raw.Length > max || length > max * 4 ? raw[..Math.Min(raw.Length, max)] + "..." : raw;
        }

        private static int[] LineStarts(byte[] bytes)
        {
            var starts = new List<int> { 0 };
            for (int i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    starts.Add(i + 1);
                }
            }

            return [.. starts];
        }
    }

    /// <summary>One stack of items and one of members for a whole file, so each value gets an array of its exact size.</summary>
    private sealed class Scratch
    {
        public List<TemplateJson> Items { get; } = [];

        public List<Member> Members { get; } = [];

        public TemplateJson[] TakeItems(int first) => Take(Items, first, s_noItems);

        public Member[] TakeMembers(int first) => Take(Members, first, s_noMembers);

        private static T[] Take<T>(List<T> stack, int first, T[] empty)
        {
            int count = stack.Count - first;
            if (count == 0)
            {
                return empty;
            }

            var taken = new T[count];
            stack.CopyTo(first, taken, 0, count);
            stack.RemoveRange(first, count);
            return taken;
        }
    }
}
