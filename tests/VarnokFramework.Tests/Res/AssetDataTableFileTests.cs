/*
 * Tests how AssetDataTable loads and saves its package file. One sample package, "ui", exists in
 * two forms: HandAssembled writes it record by record with NrbfBytes, and BuiltByCalls makes it
 * through the table's own methods. Both must end in the state that AssertIsSamplePackage
 * describes, whichever way they reached the table. Damaged variants of the hand-made stream must
 * be logged and skipped without touching what was loaded before, and a fuzz test runs mutated
 * files through loading, look-ups, dumping and comparison.
 */
using System.Formats.Nrbf;
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>The table file: its MS-NRBF form, streams of other conforming writers, and bad files.</summary>
public sealed class AssetDataTableFileTests
{
    private const string Lib = "VarnokFramework, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// The stored class names are spelled out instead of taken from typeof, so a change to the
    /// names the writer records fails the tests instead of passing unnoticed.
    /// </summary>
    private const string DataClass = "VarnokFramework.AssetDataPackage+SerializeData";
    private const string UnitClass = "VarnokFramework.ABUnit";
    private const string EntryClass = "VarnokFramework.AssetData";

    /// <summary>
    /// Each tuple holds a member's name, its kind and the detail that kind needs: a class name with
    /// its library id, a primitive type, or null for strings. The id 2 must match the Library
    /// record written before. Values have to follow in this same order, since the stream stores
    /// them without names.
    /// </summary>
    private static readonly (string, byte, object?)[] s_rootMembers =
    [
        ("m_Key", NrbfBytes.StringType, null),
        ("m_ABUnitArray", NrbfBytes.Class, (UnitClass + "[]", 2)),
        ("m_AssetDataArray", NrbfBytes.Class, (EntryClass + "[]", 2)),
        ("m_BuildTime", NrbfBytes.Primitive, NrbfBytes.Int64),
    ];

    /// <summary>
    /// The order fixes how the values of a unit are written: name, depends, digest, build time,
    /// size. NumberDepends also relies on abDepends being at index 1.
    /// </summary>
    private static readonly (string, byte, object?)[] s_unitMembers =
    [
        ("abName", NrbfBytes.StringType, null),
        ("abDepends", NrbfBytes.StringArray, null),
        ("md5", NrbfBytes.StringType, null),
        ("buildTime", NrbfBytes.Primitive, NrbfBytes.Int64),
        ("fileSize", NrbfBytes.Primitive, NrbfBytes.Int32),
    ];

    private static readonly (string, byte, object?)[] s_entryMembers =
    [
        ("m_AssetName", NrbfBytes.StringType, null),
        ("m_AbIndex", NrbfBytes.Primitive, NrbfBytes.Int32),
        ("m_AssetType", NrbfBytes.Primitive, NrbfBytes.Int16),
    ];

    /// <summary>
    /// The package "ui" as another conforming writer may lay it out: class records inline inside
    /// the arrays, shared strings by reference, forward references, a run of nulls.
    /// </summary>
    internal static byte[] HandAssembled(Action<NrbfBytes>? root = null) => new NrbfBytes()
        .Header(1)
        .Library(2, Lib)
        .ClassWithMembersAndTypes(1, DataClass, 2, s_rootMembers)
        .Apply(root ?? (b => b.Str(3, "ui").Reference(4).Reference(5).I64(638_000_000_000_000_123)))
        .ClassArray(4, 2, UnitClass, 2)
        .ClassWithMembersAndTypes(6, UnitClass, 2, s_unitMembers)
        .Str(7, "ui/panels").Reference(8).Str(9, "md5a").I64(100).I32(2048)
        .Reference(10)
        .ClassArray(5, 5, EntryClass, 2)
        .ClassWithMembersAndTypes(11, EntryClass, 2, s_entryMembers).Reference(7).I32(0).I16(eResType.kAssetBundle)
        .ClassWithId(12, 11).Str(13, "mainpanel").I32(0).I16(eResType.kABAsset)
        .ClassWithId(14, 11).Str(15, "ui/common").I32(1).I16(eResType.kAssetBundle)
        .ClassWithId(16, 11).Str(17, "cell").I32(1).I16(eResType.kABAsset)
        .Nulls(1)
        .StringArrayRecord(8, 1).Reference(15)
        .ClassWithId(10, 6).Str(19, "ui/common").Null().Str(20, "md5b").I64(90).I32(512)
        .End()
        .ToArray();

    /// <summary>The same package made by the build tool's calls.</summary>
    internal static AssetDataTable BuiltByCalls()
    {
        // Must give the same package as HandAssembled, because AssertIsSamplePackage checks both.
        var table = new AssetDataTable();
        // Adding an archive also adds an entry named after it, so "ui/panels" needs no
        // AddAssetData call of its own. A new package is stamped with the current time, which is
        // why buildTime is set to a fixed value before the table is returned.
        table.AddAssetBundleName("ui/panels", ["ui/common"], "md5a", 2048, 100, out AssetDataPackage? package);
        table.AddAssetData("ui", new AssetData("mainpanel", eResType.kABAsset, 0));
        // Lands in the same "ui" package, as its second archive. The entry for "cell" below
        // therefore points at index 1.
        table.AddAssetBundleName("ui/common", null, "md5b", 512, 90, out _);
        table.AddAssetData("ui", new AssetData("cell", eResType.kABAsset, 1));
        package!.buildTime = 638_000_000_000_000_123;
        return table;
    }

    private static string Write(TestHost t, byte[] bytes, string name = "asset_bindle_config.bin")
    {
        // Each call gets its own folder, so two files of the same name can lie side by side and a
        // logged path tells which one was meant.
        string path = Path.Combine(t.DataDir, Guid.NewGuid().ToString("N"), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The one description of the sample package; a change to HandAssembled or BuiltByCalls has to
    /// be matched here.
    /// </summary>
    private static void AssertIsSamplePackage(AssetDataTable table)
    {
        AssetDataPackage package = Assert.Single(table.allAssetDataPackages);
        Assert.Equal(("ui", 638_000_000_000_000_123L), (package.key, package.buildTime));
        // A unit prints as name, digest, build time and size, then its depends if it has some. The
        // second unit has none, so its text ends after the size.
        Assert.Equal(
            ["ABName:ui/panels<md5a>-<100>-<2048B> #:ui/common", "ABName:ui/common<md5b>-<90>-<512B>"],
            package.GetAllABUnit().Select(u => u.ToString()));
        AssetDataPackage.SerializeData data = package.GetSerializeData();
        // Four entries, in the order they were added: each archive's own entry, then its asset.
        // The fifth slot of the hand-made array is null and must not show up here.
        Assert.Equal(
            [("ui/panels", 0, eResType.kAssetBundle), ("mainpanel", 0, eResType.kABAsset), ("ui/common", 1, eResType.kAssetBundle), ("cell", 1, eResType.kABAsset)],
            data.assetDataArray!.Select(e => (e!.assetName, e.assetBundleIndex, e.assetType)));
        // Look-ups in a loaded table answer only after a language is chosen. Any language serves,
        // because "ui" is not a localised package.
        table.SetI18NRes("EN");
        Assert.Equal("ui/common", table.GetAssetBundleName("cell", 1));
        // The export folder in front is cut off before the archive is looked up.
        Assert.Equal(["ui/common"], table.GetAllDependenciesByUrl(ProjectPathConfig.assetsBundleExportPath + "ui/panels")!);
    }

    [Fact]
    public void A_hand_assembled_stream_of_the_format_loads_as_its_package()
    {
        using var t = new TestHost();
        var table = new AssetDataTable();

        // The stream uses freedoms that the table's own writer need not use. The root refers to
        // arrays 4 and 5 before they appear, and unit 10 is written after the array that holds it.
        // The entry for "ui/panels" reuses string 7 from the unit, and the depends array 8 points
        // back at string 15 inside an entry.
        table.LoadPackageFromFile(Write(t, HandAssembled()));

        AssertIsSamplePackage(table);
    }

    [Fact]
    public void Saved_packages_name_the_record_classes_and_members_in_order_and_load_back()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // The trailing slash matters to the expected path, which is built by plain joining: the
        // folder, then "ui/", then the file name.
        string outFolder = t.DataDir + "/out/";
        BuiltByCalls().Save(outFolder);
        string path = outFolder + "ui/asset_bindle_config.bin";

        Assert.Contains("Success Save AssetDataTable:" + path, log.Texts(LogKind.Info));
        // The stream is closed at the end of this block, before the table opens the same file.
        using (FileStream stream = File.OpenRead(path))
        {
            ClassRecord root = NrbfDecoder.DecodeClassRecord(stream);
            Assert.Equal(DataClass, root.TypeName.FullName);
            Assert.Equal(["m_Key", "m_ABUnitArray", "m_AssetDataArray", "m_BuildTime"], root.MemberNames);
            Assert.Equal(UnitClass + "[]", root.GetArrayRecord("m_ABUnitArray")!.TypeName.FullName);
            var units = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("m_ABUnitArray")!;
            var unit = (ClassRecord)units.GetArray()[0]!;
            Assert.Equal(UnitClass, unit.TypeName.FullName);
            Assert.Equal(["abName", "abDepends", "md5", "buildTime", "fileSize"], unit.MemberNames);
            // The second archive was added with null depends, and the file must store null for it,
            // not an empty array.
            Assert.Null(((ClassRecord)units.GetArray()[1]!).GetArrayRecord("abDepends"));
            var entries = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("m_AssetDataArray")!;
            Assert.Equal(["m_AssetName", "m_AbIndex", "m_AssetType"], ((ClassRecord)entries.GetArray()[0]!).MemberNames);
            // Entry 1 is "mainpanel"; the asset type is stored as a 16-bit number, so reading it
            // with another width would fail.
            Assert.Equal((short)1, ((ClassRecord)entries.GetArray()[1]!).GetInt16("m_AssetType"));
        }

        var table = new AssetDataTable();
        table.LoadPackageFromFile(path);
        AssertIsSamplePackage(table);
    }

    [Fact]
    public void A_package_without_entries_keeps_no_map_through_its_file()
    {
        using var t = new TestHost();
        // No entry was ever added to this package, and after loading its array must be null, not
        // empty.
        new AssetDataPackage("empty", "empty", 7).Save(t.DataDir + "/");
        var table = new AssetDataTable();

        table.LoadPackageFromFile(t.DataDir + "/empty/asset_bindle_config.bin");

        Assert.Null(Assert.Single(table.allAssetDataPackages).GetSerializeData().assetDataArray);
    }

    /// <summary>
    /// Each case is a label for failure output, the file's bytes and the start of the expected log
    /// line. "Failed Deserialize" belongs to streams that give no object graph. "Failed Load"
    /// belongs to graphs that decode but make no package: a unit as root, a null key or a null
    /// archive.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        byte[] good = HandAssembled();
        // Several cases keep the stream well formed and bend one thing. The absurd length claims
        // 2,147,483,647 elements but carries a single null, so the count cannot be believed before
        // the data is seen. Three others make a record refer to the root or to its own array,
        // where a careless reader would store a wrong type or loop.
        return new()
        {
            { "truncated", good[..(good.Length * 2 / 3)], "Failed Deserialize AssetDataTable:" },
            { "empty", [], "Failed Deserialize AssetDataTable:" },
            { "not NRBF", "{\"m_Key\":\"ui\"}"u8.ToArray(), "Failed Deserialize AssetDataTable:" },
            { "foreign root class", Replace(good, "+SerializeData", "+SerializeDatb"), "Failed Deserialize AssetDataTable:" },
            { "a system type named as root", Graph("System.Diagnostics.Process", b => b.Str(3, "ui").Null().Null().I64(1)), "Failed Deserialize AssetDataTable:" },
            {
                "a known record class as root",
                new NrbfBytes().Header(1).Library(2, Lib).ClassWithMembersAndTypes(1, UnitClass, 2, s_unitMembers)
                    .Str(3, "x").Null().Null().I64(1).I32(1).End().ToArray(),
                "Failed Load AssetDataTable:"
            },
            { "absurd array length", Graph(DataClass, b => b.Str(3, "ui").Reference(4).Null().I64(1).ClassArray(4, int.MaxValue, UnitClass, 2).Null()), "Failed Deserialize AssetDataTable:" },
            { "the root as its unit array", HandAssembled(b => b.Str(3, "ui").Reference(1).Reference(5).I64(1)), "Failed Deserialize AssetDataTable:" },
            { "the root inside its unit array", Graph(DataClass, b => b.Str(3, "ui").Reference(4).Null().I64(1).ClassArray(4, 1, UnitClass, 2).Reference(1)), "Failed Deserialize AssetDataTable:" },
            { "an array inside itself", Graph(DataClass, b => b.Str(3, "ui").Reference(4).Null().I64(1).ClassArray(4, 1, UnitClass, 2).Reference(4)), "Failed Deserialize AssetDataTable:" },
            { "a string where the build time goes", StringBuildTime(), "Failed Deserialize AssetDataTable:" },
            { "numbers where the depends go", NumberDepends(), "Failed Deserialize AssetDataTable:" },
            { "a null key", HandAssembled(b => b.Null().Reference(4).Reference(5).I64(1)), "Failed Load AssetDataTable:" },
            { "a null archive", Graph(DataClass, b => b.Str(3, "ui").Reference(4).Null().I64(1).ClassArray(4, 1, UnitClass, 2).Null()), "Failed Load AssetDataTable:" },
        };
    }

    /// <summary>A unit whose depends are recorded as an int array: an array of other elements never fills a string array.</summary>
    private static byte[] NumberDepends()
    {
        (string, byte, object?)[] members = [.. s_unitMembers];
        // The array was copied by the spread above, so this change stays out of s_unitMembers,
        // which other streams use.
        members[1] = ("abDepends", NrbfBytes.PrimitiveArray, NrbfBytes.Int32);
        // Unit 6 refers to record 8, an int array holding the single value 5, where a string array
        // belongs.
        return Graph(DataClass, b => b.Str(3, "ui").Reference(4).Null().I64(1).ClassArray(4, 1, UnitClass, 2)
            .ClassWithMembersAndTypes(6, UnitClass, 2, members).Str(7, "x").Reference(8).Null().I64(1).I32(1)
            .PrimitiveArrayRecord(8, 1, NrbfBytes.Int32).I32(5));
    }

    /// <summary>A root class record with the stored form's members, written by <paramref name="body"/>, and the end record.</summary>
    private static byte[] Graph(string rootClass, Action<NrbfBytes> body) => new NrbfBytes()
        .Header(1).Library(2, Lib).ClassWithMembersAndTypes(1, rootClass, 2, s_rootMembers).Apply(body).End().ToArray();

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_and_skipped_while_the_rest_of_the_table_loads(string fault, byte[] bytes, string message)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var table = new AssetDataTable();
        // A good file is loaded first, so the final check can show that the bad one changed
        // nothing.
        table.LoadPackageFromFile(Write(t, HandAssembled()));
        string bad = Write(t, bytes);

        table.LoadPackageFromFile(bad);

        // The log must hold exactly this text with the bad file's path. Assert.True is used so
        // that a failure also prints the case label and all logged errors.
        Assert.True(log.Errors.Contains(message + bad), fault + ": " + string.Join(" | ", log.Errors));
        AssertIsSamplePackage(table);
    }

    [Fact]
    public void A_missing_file_and_an_empty_path_change_nothing()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var table = new AssetDataTable();
        string missing = Path.Combine(t.DataDir, "none.bin");

        table.LoadPackageFromFile(missing);
        table.LoadPackageFromFile("");

        // Only the missing file logs an error; the empty path adds none.
        Assert.Equal(["Failed Deserialize AssetDataTable:" + missing], log.Errors);
        Assert.Empty(table.allAssetDataPackages);
    }

    [Fact]
    public void Mutated_table_files_never_escape_the_loader_or_break_the_loaded_table()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        byte[] written = File.ReadAllBytes(SaveBuilt(t));
        string path = Path.Combine(t.DataDir, "fuzz.bin");

        // The two seeds hold the same package in different layouts, so mutations reach record
        // forms that one writer alone would not produce.
        Fuzz.Run([HandAssembled(), written], 1500, 5301, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var table = new AssetDataTable();
            table.LoadPackageFromFile(path);
            // Without a language no loaded package is active, and the look-ups below would return
            // early without testing much.
            table.SetI18NRes("EN");
            table.Dump();
            foreach (AssetDataPackage package in table.allAssetDataPackages)
            {
                // A mutated file may load without entries, in which case the array is null.
                foreach (AssetData? entry in package.GetSerializeData().assetDataArray ?? [])
                {
                    // Names and indexes come from mutated bytes and may match no archive. The
                    // results are ignored, since the test is only about exceptions.
                    table.GetAssetBundleName(entry!.assetName, entry.assetBundleIndex);
                    table.GetAssetBundlePath(entry.assetName);
                    table.GetAllDependenciesByUrl(entry.assetName ?? "");
                }
            }

            // The mutated table stands as the old side, compared with an intact one; true also
            // lists archives that the old side lacks.
            ABUnitHelper.CalculateLateList(table, BuiltByCalls(), true);
        });
    }

    private static string SaveBuilt(TestHost t)
    {
        BuiltByCalls().Save(t.DataDir + "/built/");
        return t.DataDir + "/built/ui/asset_bindle_config.bin";
    }

    /// <summary>
    /// Repeats the root's members by hand, because only m_BuildTime differs: it is declared as a
    /// string and given the text "yesterday".
    /// </summary>
    private static byte[] StringBuildTime() => new NrbfBytes()
        .Header(1).Library(2, Lib)
        .ClassWithMembersAndTypes(1, DataClass, 2, ("m_Key", NrbfBytes.StringType, null), ("m_ABUnitArray", NrbfBytes.Class, (UnitClass + "[]", 2)),
            ("m_AssetDataArray", NrbfBytes.Class, (EntryClass + "[]", 2)), ("m_BuildTime", NrbfBytes.StringType, null))
        .Str(3, "ui").Null().Null().Str(4, "yesterday")
        .End().ToArray();

    /// <summary>
    /// Builds a new array, but does not adjust the length prefixes inside the stream. Texts of
    /// equal length, such as "+SerializeData" and "+SerializeDatb", keep the rest of the stream
    /// readable, so the name alone is at fault.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        byte[] a = System.Text.Encoding.UTF8.GetBytes(from);
        byte[] b = System.Text.Encoding.UTF8.GetBytes(to);
        var output = new List<byte>();
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i + a.Length <= bytes.Length && bytes.AsSpan(i, a.Length).SequenceEqual(a))
            {
                output.AddRange(b);
                // Skips the matched bytes; the loop's own step supplies the missing one.
                i += a.Length - 1;
            }
            else
            {
                output.Add(bytes[i]);
            }
        }

        return [.. output];
    }
}
