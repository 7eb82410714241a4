using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace VarnokFramework.Tests.Localization;

/// <summary>
/// The rules every string table keeps: a JSON array of {"key","data"} string pairs, each key once,
/// the same keys and format placeholders in every language, and only characters the font can draw.
/// Each check returns its faults as lines naming the table and the key.
/// </summary>
internal static partial class StringTableChecks
{
    /// <summary>Reads one table in file order; a fault for every way it breaks the format.</summary>
    public static List<KeyValuePair<string, string>> Read(string table, string json, List<string> faults)
    {
        var entries = new List<KeyValuePair<string, string>>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            faults.Add($"{table}: not JSON: {ex.Message}");
            return entries;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                faults.Add($"{table}: the top level is {document.RootElement.ValueKind}, not an array");
                return entries;
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonElement item in document.RootElement.EnumerateArray())
            {
                if (ReadEntry(item) is { } entry)
                {
                    if (!seen.Add(entry.Key))
                    {
                        faults.Add($"{table}: key '{entry.Key}' appears twice");
                    }

                    entries.Add(entry);
                }
                else
                {
                    faults.Add($"{table}: entry {index} is not an object of exactly a string \"key\" and a string \"data\"");
                }

                index++;
            }
        }

        return entries;
    }

    /// <summary>Faults of keys missing from some tables, placeholders that differ, and texts that cannot be formatted.</summary>
    public static List<string> Compare(IReadOnlyDictionary<string, List<KeyValuePair<string, string>>> tables)
    {
        var faults = new List<string>();
        var texts = tables.ToDictionary(t => t.Key, t => t.Value.GroupBy(e => e.Key).ToDictionary(g => g.Key, g => g.First().Value));
        SortedSet<string> allKeys = new(texts.Values.SelectMany(t => t.Keys), StringComparer.Ordinal);
        foreach (string key in allKeys)
        {
            string? expected = null;
            string? expectedFrom = null;
            foreach ((string table, Dictionary<string, string> entries) in texts.OrderBy(t => t.Key, StringComparer.Ordinal))
            {
                if (!entries.TryGetValue(key, out string? text))
                {
                    faults.Add($"{table}: lacks key '{key}'");
                    continue;
                }

                if (FormatFault(text) is { } fault)
                {
                    faults.Add($"{table}: '{key}' {fault}");
                    continue;
                }

                string placeholders = string.Join(' ', Placeholders(text));
                if (expected is null)
                {
                    (expected, expectedFrom) = (placeholders, table);
                }
                else if (placeholders != expected)
                {
                    faults.Add($"{table}: '{key}' has placeholders [{placeholders}] where {expectedFrom} has [{expected}]");
                }
            }
        }

        return faults;
    }

    /// <summary>A fault for every character of a text that the font has no glyph for, once per character and table.</summary>
    public static List<string> MissingGlyphs(IReadOnlyDictionary<string, List<KeyValuePair<string, string>>> tables, Func<int, bool> hasGlyph)
    {
        var faults = new List<string>();
        foreach ((string table, List<KeyValuePair<string, string>> entries) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var reported = new HashSet<int>();
            foreach ((string key, string text) in entries)
            {
                foreach (Rune rune in text.EnumerateRunes())
                {
                    if (!Rune.IsControl(rune) && !hasGlyph(rune.Value) && reported.Add(rune.Value))
                    {
                        faults.Add($"{table}: '{key}' uses U+{rune.Value:X4} '{rune}', which the font lacks");
                    }
                }
            }
        }

        return faults;
    }

    private static KeyValuePair<string, string>? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        string? key = null, data = null;
        int members = 0;
        foreach (JsonProperty member in item.EnumerateObject())
        {
            members++;
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            switch (member.Name)
            {
                case "key": key = member.Value.GetString(); break;
                case "data": data = member.Value.GetString(); break;
                default: return null;
            }
        }

        // Two members named alike would leave one of key or data unset, or count three members.
        return members == 2 && !string.IsNullOrEmpty(key) && data is not null ? new(key, data) : null;
    }

    /// <summary>The distinct placeholders of a composite format text, such as "{0}", in order of their index.</summary>
    private static IEnumerable<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text.Replace("{{", "", StringComparison.Ordinal).Replace("}}", "", StringComparison.Ordinal))
            .Select(m => m.Value)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);

    /// <summary>Why the lookup could not fill this text with arguments, or null when it can.</summary>
    private static string? FormatFault(string text)
    {
        int count = PlaceholderPattern().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).DefaultIfEmpty(1).Max();
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, new object[count]);
            return null;
        }
        catch (FormatException)
        {
            return "is not a valid format text (a lone brace?)";
        }
    }

    [GeneratedRegex(@"\{(\d+)(,[^{}:]*)?(:[^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
