/*
 * Derives each input from a good sample by one to three random edits, each working on the result
 * of the one before. Inputs cycles through the samples and passes them to Mutate, which picks
 * between edits of raw bytes and edits of JSON-like text. The text edits find their place by
 * scanning characters, not by parsing, so they also work on text that is already broken. One
 * Random serves all draws and is the only state carried from input to input.
 */
using System.Text;

namespace Nonogram.Testing;

/// <summary>
/// Makes bad inputs from good ones, repeatably: the same seed and samples give the same inputs on
/// every machine. Byte mutations (flips, truncation, insertions, huge lengths) suit every loader;
/// text mutations (wrong JSON kinds, deep nesting, lone surrogates) find the faults of text readers.
/// </summary>
internal sealed class Mutator
{
    private static readonly byte[][] s_interestingBytes =
    [
        [0x00], [0xFF], [0x7F], [0x80],
        [0xFF, 0xFF, 0xFF, 0x7F], [0x00, 0x00, 0x00, 0x80], [0xFF, 0xFF, 0xFF, 0xFF],
        [0x7F, 0xFF, 0xFF, 0xFF], [0x80, 0x00, 0x00, 0x00],
    ];

    /// <summary>
    /// Some values lie just past a numeric limit: 2147483648 is int.MaxValue + 1,
    /// 9223372036854775808 is long.MaxValue + 1, and 1e309 is beyond the range of double.
    /// </summary>
    private static readonly string[] s_jsonValues =
    [
        "null", "true", "false", "0", "-1", "1e309", "-0", "2147483648", "9223372036854775808",
        "\"\"", "\"x\"", "[]", "{}", "[null]", "{\"\":null}", "\"\\uDC00\"", "\"\\uD800\"", "\"\\u0000\"",
    ];

    /// <summary>
    /// The order of draws is part of the result: adding, removing or moving one changes the later
    /// inputs of a given seed.
    /// </summary>
    private readonly Random m_random;

    public Mutator(int seed) => m_random = new Random(seed);

    /// <summary>One mutated copy of <paramref name="sample"/>; text samples also get text-aware mutations.</summary>
    public byte[] Mutate(byte[] sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        // Decided once from the sample, so later rounds may still use text edits after a byte edit
        // has damaged the data.
        bool text = LooksLikeText(sample);
        int rounds = 1 + m_random.Next(3);
        // No copy is needed here, since both kinds of edit return a new array and leave the
        // caller's sample as it was.
        byte[] data = sample;
        for (int i = 0; i < rounds; i++)
        {
            data = text && m_random.Next(2) == 0 ? MutateText(data) : MutateBytes(data);
        }

        return data;
    }

    /// <summary><paramref name="count"/> inputs, cycling through the samples.</summary>
    public IEnumerable<byte[]> Inputs(IReadOnlyList<byte[]> samples, int count)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Runs lazily, so the draws happen during enumeration and a second enumeration gives
        // different inputs. The samples must not be empty when count is above zero, or the
        // remainder below divides by zero.
        for (int i = 0; i < count; i++)
        {
            yield return Mutate(samples[i % samples.Count]);
        }
    }

    /// <summary>An input as text when it is plain UTF-8 text, else as hex, so the shown input is the input; long inputs are cut.</summary>
    public static string Show(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        const int max = 400;
        ReadOnlySpan<byte> head = input.AsSpan(0, Math.Min(input.Length, max));
        // Tab, line feed and carriage return are the only control characters below 32 that pass as
        // text. A cut at 400 bytes that splits a multi-byte character makes the head invalid
        // UTF-8, so it is shown as hex.
        bool text = System.Text.Unicode.Utf8.IsValid(head) && !head.ContainsAnyInRange((byte)0, (byte)8) && !head.ContainsAnyInRange((byte)14, (byte)31) && !head.Contains((byte)11) && !head.Contains((byte)12);
        string shown = text ? Encoding.UTF8.GetString(head) : "hex " + Convert.ToHexString(head);
        return input.Length > max ? $"{shown}… ({input.Length} bytes)" : shown;
    }

    private byte[] MutateBytes(byte[] data)
    {
        var list = new List<byte>(data);
        // A case whose guard fails falls to the default, as does 6. Empty data therefore gains at
        // least one byte instead of coming back unchanged.
        switch (m_random.Next(7))
        {
            case 0 when list.Count > 0:
                int bit = m_random.Next(list.Count * 8);
                // Bit 19, for example, is in byte 2 with mask 1 << 3.
                list[bit / 8] ^= (byte)(1 << (bit % 8));
                break;
            case 1 when list.Count > 0:
                // Keeps between zero and Count - 1 bytes, so something is always cut and the
                // result may be empty.
                int keep = m_random.Next(list.Count);
                list.RemoveRange(keep, list.Count - keep);
                break;
            case 2:
                byte[] noise = new byte[1 + m_random.Next(16)];
                m_random.NextBytes(noise);
                list.InsertRange(m_random.Next(list.Count + 1), noise);
                break;
            case 3 when list.Count > 0:
                byte[] value = s_interestingBytes[m_random.Next(s_interestingBytes.Length)];
                int at = m_random.Next(list.Count);
                // Overwrites without growing the data: a four-byte pattern placed at 8 in ten
                // bytes writes only its first two.
                for (int i = 0; i < value.Length && at + i < list.Count; i++)
                {
                    list[at + i] = value[i];
                }

                break;
            case 4 when list.Count > 1:
                int from = m_random.Next(list.Count);
                // Clipped to the end of the data: from 7 in ten bytes, at most three are copied.
                int length = Math.Min(1 + m_random.Next(64), list.Count - from);
                list.InsertRange(m_random.Next(list.Count + 1), list.GetRange(from, length));
                break;
            case 5 when list.Count > 1:
                int start = m_random.Next(list.Count);
                list.RemoveRange(start, Math.Min(1 + m_random.Next(32), list.Count - start));
                break;
            default:
                if (list.Count > 0)
                {
                    list[m_random.Next(list.Count)] = (byte)m_random.Next(256);
                }
                else
                {
                    list.Add((byte)m_random.Next(256));
                }

                break;
        }

        return [.. list];
    }

    private byte[] MutateText(byte[] data)
    {
        // Bytes that are not valid UTF-8, perhaps from an earlier round, become replacement
        // characters here.
        string text = Encoding.UTF8.GetString(data);
        string result = m_random.Next(6) switch
        {
            0 => ReplaceValue(text),
            1 => Nest(text),
            2 => Insert(text, s_jsonValues[m_random.Next(s_jsonValues.Length)]),
            3 => Insert(text, "\\uDC00"),
            4 => DuplicateMember(text),
            _ => Insert(text, new string(m_random.Next(3) switch { 0 => '{', 1 => '[', _ => '"' }, 1 + m_random.Next(4))),
        };
        // The lone surrogate is inserted as a six-character escape because encoding a real one
        // would turn it into a replacement character.
        return Encoding.UTF8.GetBytes(result);
    }

    /// <summary>Replaces one scalar or bracketed value after a colon or comma by a value of another kind.</summary>
    private string ReplaceValue(string text)
    {
        List<int> starts = [];
        for (int i = 0; i < text.Length; i++)
        {
            // Marks inside strings count too, so a replacement can also land in the middle of a
            // string.
            if (text[i] is ':' or ',' or '[')
            {
                starts.Add(i + 1);
            }
        }

        if (starts.Count == 0)
        {
            return Insert(text, s_jsonValues[m_random.Next(s_jsonValues.Length)]);
        }

        int start = starts[m_random.Next(starts.Count)];
        while (start < text.Length && char.IsWhiteSpace(text[start]))
        {
            start++;
        }

        // In {"a": 12} the value spans 6 to 8, so null gives {"a": null}. Before a closing bracket
        // the span is empty and the new value is simply inserted: [] becomes [null].
        int end = SkipValue(text, start);
        return string.Concat(text.AsSpan(0, start), s_jsonValues[m_random.Next(s_jsonValues.Length)], text.AsSpan(end));
    }

    /// <summary>
    /// Returns the index just past the value at start, never beyond the text's length; an unclosed
    /// string or bracket runs to the end.
    /// </summary>
    private static int SkipValue(string text, int start)
    {
        if (start >= text.Length)
        {
            return start;
        }

        char open = text[start];
        if (open == '"')
        {
            int i = start + 1;
            while (i < text.Length && text[i] != '"')
            {
                // Stepping over the escaped character keeps \" from ending the string. After a
                // final backslash this passes the end, hence the Min below.
                i += text[i] == '\\' ? 2 : 1;
            }

            return Math.Min(i + 1, text.Length);
        }

        if (open is '{' or '[')
        {
            // Both bracket kinds share one depth, so a mismatched closer counts too. Brackets in
            // strings are ignored: [1,"]"] ends at 7, not 5.
            int depth = 0;
            bool inString = false;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (inString)
                {
                    if (c == '\\')
                    {
                        i++;
                    }
                    else if (c == '"')
                    {
                        inString = false;
                    }
                }
                else if (c == '"')
                {
                    inString = true;
                }
                else if (c is '{' or '[')
                {
                    depth++;
                }
                else if (c is '}' or ']' && --depth == 0)
                {
                    return i + 1;
                }
            }

            return text.Length;
        }

        int end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']') && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }

        return end;
    }

    private string Nest(string text)
    {
        // Half the time 64 to 127 levels, around the default depth limit of System.Text.Json,
        // otherwise 5000 to 9999, which strains readers that recurse.
        int depth = m_random.Next(2) == 0 ? 64 + m_random.Next(64) : 5000 + m_random.Next(5000);
        // Six characters a level cover the larger form: five to open an object and one to close
        // it.
        var builder = new StringBuilder(text.Length + (depth * 6));
        bool objects = m_random.Next(2) == 0;
        for (int i = 0; i < depth; i++)
        {
            builder.Append(objects ? "{\"a\":" : "[");
        }

        builder.Append(text);
        for (int i = 0; i < depth; i++)
        {
            builder.Append(objects ? '}' : ']');
        }

        return builder.ToString();
    }

    private string DuplicateMember(string text)
    {
        // Searches from a random place so that different members get picked, and falls back to the
        // first colon if none follows.
        int colon = text.IndexOf(':', m_random.Next(Math.Max(1, text.Length)));
        if (colon < 0)
        {
            colon = text.IndexOf(':', StringComparison.Ordinal);
        }

        if (colon < 1)
        {
            return text;
        }

        // The last two quotes before the colon bound the name. In {"a":1} they are at 3 and 1 and
        // the value ends at 6, which gives {"a":1,"a":1}.
        int nameEnd = text.LastIndexOf('"', colon);
        int nameStart = nameEnd > 0 ? text.LastIndexOf('"', nameEnd - 1) : -1;
        if (nameStart < 0)
        {
            return text;
        }

        int valueEnd = SkipValue(text, SkipSpace(text, colon + 1));
        string member = text[nameStart..valueEnd];
        return string.Concat(text.AsSpan(0, valueEnd), ",", member, text.AsSpan(valueEnd));
    }

    private static int SkipSpace(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        return i;
    }

    private string Insert(string text, string piece)
    {
        // The upper bound is Length + 1 so that the piece can also go at the very end.
        int at = m_random.Next(text.Length + 1);
        return string.Concat(text.AsSpan(0, at), piece, text.AsSpan(at));
    }

    /// <summary>
    /// Judges by the first 512 bytes, of which nine in ten must be printable: 461 of 512 pass, 460
    /// do not. Bytes from 0x80 up count as printable so that non-English UTF-8 qualifies; empty
    /// data is not text.
    /// </summary>
    private static bool LooksLikeText(byte[] data)
    {
        int printable = 0;
        int n = Math.Min(data.Length, 512);
        for (int i = 0; i < n; i++)
        {
            byte b = data[i];
            if (b is >= 0x20 and < 0x7F or (byte)'\n' or (byte)'\r' or (byte)'\t' or >= 0x80)
            {
                printable++;
            }
        }

        return n > 0 && printable * 10 >= n * 9;
    }
}
