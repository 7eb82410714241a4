/*
 * Holds the shipped string tables to the rules in StringTableChecks and tests those checks on
 * small broken tables. Shipped tables go through ReadShipped, which calls Read for each language,
 * and the results then go to Compare or MissingGlyphs. Faults gather in lists of text lines, so
 * one failing assertion shows them all. Files are found from the repository root, located once by
 * FindRoot.
 */
using Engine.Typography;

namespace VarnokFramework.Tests.Localization;

/// <summary>The shipped string tables: complete in every language, well formed, and drawable with the shipped font.</summary>
public sealed class StringTableTests
{
    /// <summary>
    /// These names serve both as folder names under TablesFolder and as table names in fault lines.
    /// Adding a language needs an entry here and a folder with its strings.json.
    /// </summary>
    private static readonly string[] s_languages = ["English", "Spanish", "Indonesian", "Portuguese", "French", "German", "Japanese"];

    private static readonly string s_root = FindRoot(AppContext.BaseDirectory);

    private static string TablesFolder => Path.Combine(s_root, "assets", "Resources", "Localization");

    private static string FontFile => Path.Combine(s_root, "assets", "fonts", "NotoSansCJKjp-Subset.otf");

    [Fact]
    public void Each_supported_language_and_no_other_has_a_table_of_the_same_keys_and_placeholders()
    {
        // Directory order is not guaranteed, so both sides are sorted ordinally before comparing.
        // A stray folder fails the test just as a missing one does.
        string[] folders = [.. Directory.GetDirectories(TablesFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(s_languages.Order(StringComparer.Ordinal), folders);

        var faults = new List<string>();
        // Read adds format faults to the same list that Compare's faults join below, so both kinds
        // appear in one message.
        Dictionary<string, List<KeyValuePair<string, string>>> tables = ReadShipped(faults);
        faults.AddRange(StringTableChecks.Compare(tables));

        Assert.True(faults.Count == 0, string.Join('\n', faults));
        // The texts the panels, the tutorial and start-up look up by name.
        Assert.All(tables.Values, t => Assert.Superset(
            new HashSet<string>(["level", "restartlevel", "NoAds", "start", "guide_2", "guide_15", "backquit", "getheart"]),
            new HashSet<string>(t.Select(e => e.Key))));
    }

    [Fact]
    public void Every_character_of_every_table_is_in_the_shipped_font()
    {
        FontMetrics font = FontMetrics.Load(FontFile) ?? throw new InvalidOperationException($"{FontFile} does not load");

        // Format faults go into a throwaway list here, since the key and placeholder test reports
        // them.
        List<string> faults = StringTableChecks.MissingGlyphs(ReadShipped([]), font.HasGlyph);

        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\nrebuild the font: python3 tools/fonts/subset_font.py");
    }

    /// <summary>
    /// A row holds the English table, the other table and the start of the expected fault. Only a
    /// prefix is given because some messages go on, for instance with the JSON parser's own text.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { """[{"key":"a","data":"A"},{"key":"b","data":"B"}]""", """[{"key":"a","data":"a"}]""", "Other: lacks key 'b'" },
        { """[{"key":"a","data":"A {0}"}]""", """[{"key":"a","data":"a {1}"}]""", "Other: 'a' has placeholders [{1}] where English has [{0}]" },
        { """[{"key":"a","data":"A {0}"}]""", """[{"key":"a","data":"a"}]""", "Other: 'a' has placeholders [] where English has [{0}]" },
        { """[{"key":"a","data":"A {0}"}]""", """[{"key":"a","data":"a {0"}]""", "Other: 'a' is not a valid format text" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","data":"a"},{"key":"a","data":"b"}]""", "Other: key 'a' appears twice" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","data":"a"},]""", "Other: not JSON" },
        { """[{"key":"a","data":"A"}]""", """{"key":"a","data":"a"}""", "Other: the top level is Object, not an array" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","data":1}]""", "Other: entry 0 is not an object" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","dat":"a"}]""", "Other: entry 0 is not an object" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","key":"b"}]""", "Other: entry 0 is not an object" },
        { """[{"key":"a","data":"A"}]""", """[{"key":"a","data":"a","data":"b"}]""", "Other: entry 0 is not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_reported_by_name_and_key(string english, string other, string fault)
    {
        var faults = new List<string>();
        var tables = new Dictionary<string, List<KeyValuePair<string, string>>>
        {
            ["English"] = StringTableChecks.Read("English", english, faults),
            ["Other"] = StringTableChecks.Read("Other", other, faults),
        };
        // Compare runs even when Read found faults. A table that is not JSON comes back empty, so
        // it also yields "Other: lacks key 'a'"; the assertion therefore looks for one matching
        // line instead of an exact list.
        faults.AddRange(StringTableChecks.Compare(tables));

        Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_outside_the_font_is_reported_once_per_table()
    {
        FontMetrics font = FontMetrics.Load(FontFile) ?? throw new InvalidOperationException($"{FontFile} does not load");
        var tables = new Dictionary<string, List<KeyValuePair<string, string>>>
        {
            ["Other"] = [new("a", "ok 🧩 ё"), new("b", "🧩")],
        };

        // The puzzle piece stands in both entries but is reported for 'a' alone. It is a surrogate
        // pair in the string, yet counts as the single rune U+1F9E9.
        Assert.Equal(
            ["Other: 'a' uses U+1F9E9 '🧩', which the font lacks", "Other: 'a' uses U+0451 'ё', which the font lacks"],
            StringTableChecks.MissingGlyphs(tables, font.HasGlyph));
    }

    /// <summary>
    /// A missing strings.json throws here instead of adding a fault; only the content of a file is
    /// reported through the list.
    /// </summary>
    private static Dictionary<string, List<KeyValuePair<string, string>>> ReadShipped(List<string> faults) =>
        s_languages.ToDictionary(
            lan => lan,
            lan => StringTableChecks.Read(lan, File.ReadAllText(Path.Combine(TablesFolder, lan, "strings.json")), faults));

    private static string FindRoot(string start)
    {
        // Tries the start folder itself, then each parent; Parent is null at the drive root, which
        // ends the loop.
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Nonogram.slnx above {start}");
    }
}
