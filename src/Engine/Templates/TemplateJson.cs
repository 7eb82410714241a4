using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A JSON value of a template with where it stands in the file, so that every fault names its
/// line. Reading a value never throws: a value of the wrong kind reads as absent, and a string
/// that cannot be decoded (a lone surrogate escape) is marked instead of failing the file.
/// </summary>
internal sealed class TemplateJson
{
    private static readonly List<TemplateJson> s_noItems = [];
    private static readonly List<Member> s_noMembers = [];

    private readonly Source m_source;
    private readonly string? m_text;
    private List<TemplateJson>? m_items;
    private List<Member>? m_members;

    private TemplateJson(Source source, JsonValueKind kind, int start, string? text = null, bool unreadable = false)
    {
        m_source = source;
        Kind = kind;
        Start = start;
        m_text = text;
        IsUnreadable = unreadable;
    }

    public JsonValueKind Kind { get; }

    /// <summary>Where the value starts, in bytes of UTF-8 from the beginning of the file.</summary>
    public int Start { get; }

    private int End { get; set; }

    /// <summary>True for a string whose escapes do not decode.</summary>
    public bool IsUnreadable { get; }

    /// <summary>The line (from 1) on which the value starts.</summary>
    public int Line => m_source.LineOf(Start);

    /// <summary>The string's text; null for other kinds and for an unreadable string.</summary>
    public string? String => Kind == JsonValueKind.String ? m_text : null;

    public IReadOnlyList<TemplateJson> Items => m_items ?? s_noItems;

    public IReadOnlyList<Member> Members => m_members ?? s_noMembers;

    /// <summary>Parses a whole file; a malformed one throws <see cref="JsonException"/>.</summary>
    public static TemplateJson Parse(string json)
    {
        var source = new Source(Encoding.UTF8.GetBytes(json));
        var reader = new Utf8JsonReader(source.Bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read())
        {
            throw new JsonException("The file is empty.");
        }

        TemplateJson root = Read(ref reader, source);
        if (reader.Read())
        {
            throw new JsonException("There is more after the end of the value.");
        }

        return root;
    }

    /// <summary>The last member of that name (as JSON readers take it); null when absent or not an object.</summary>
    public TemplateJson? Get(string name)
    {
        List<Member> members = m_members ?? s_noMembers;
        for (int i = members.Count - 1; i >= 0; i--)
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
        value = 0;
        return Kind == JsonValueKind.Number && int.TryParse(m_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetInt64(out long value)
    {
        value = 0;
        return Kind == JsonValueKind.Number && long.TryParse(m_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == JsonValueKind.Number && double.TryParse(m_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public bool TryGetSingle(out float value)
    {
        value = 0;
        return Kind == JsonValueKind.Number && float.TryParse(m_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>The value as written, cut to a few dozen characters, for fault lines.</summary>
    public string Describe()
    {
        const int max = 40;
        int length = Math.Min(End - Start, max * 4);
        string raw = Encoding.UTF8.GetString(m_source.Bytes, Start, Math.Max(0, length));
        return raw.Length > max || End - Start > length ? raw[..Math.Min(raw.Length, max)] + "..." : raw;
    }

    private static TemplateJson Read(ref Utf8JsonReader reader, Source source)
    {
        int start = (int)reader.TokenStartIndex;
        TemplateJson value;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                value = new TemplateJson(source, JsonValueKind.Object, start) { m_members = [] };
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    int nameStart = (int)reader.TokenStartIndex;
                    string? name = TryGetString(ref reader);
                    reader.Read();
                    value.m_members.Add(new Member(name, nameStart, Read(ref reader, source)));
                }

                break;
            case JsonTokenType.StartArray:
                value = new TemplateJson(source, JsonValueKind.Array, start) { m_items = [] };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    value.m_items.Add(Read(ref reader, source));
                }

                break;
            case JsonTokenType.String:
                string? text = TryGetString(ref reader);
                value = new TemplateJson(source, JsonValueKind.String, start, text, unreadable: text is null);
                break;
            case JsonTokenType.Number:
                value = new TemplateJson(source, JsonValueKind.Number, start, Encoding.UTF8.GetString(reader.ValueSpan));
                break;
            case JsonTokenType.True:
                value = new TemplateJson(source, JsonValueKind.True, start);
                break;
            case JsonTokenType.False:
                value = new TemplateJson(source, JsonValueKind.False, start);
                break;
            default:
                value = new TemplateJson(source, JsonValueKind.Null, start);
                break;
        }

        value.End = (int)reader.BytesConsumed;
        return value;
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
    internal readonly record struct Member(string? Name, int Start, TemplateJson Value)
    {
        public int LineIn(TemplateJson owner) => owner.m_source.LineOf(Start);
    }

    /// <summary>The bytes of the file and, once a fault needs one, where its lines start.</summary>
    private sealed class Source(byte[] bytes)
    {
        private int[]? m_lineStarts;

        public byte[] Bytes { get; } = bytes;

        public int LineOf(int offset)
        {
            m_lineStarts ??= LineStarts(Bytes);
            int i = Array.BinarySearch(m_lineStarts, offset);
            return (i >= 0 ? i : ~i - 1) + 1;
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
}
