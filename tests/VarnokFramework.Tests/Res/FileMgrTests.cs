/*
 * Runs FileMgr against zip packages and loose folders that each test builds on disk inside a
 * TestHost. The host comes first because it supplies the folders. The package or assets folder is
 * written next, and only then does FileMgr.ResetInstance build the instance, since hasPackage is
 * settled by the time it returns. Tests that check messages open a LogCapture before the reset, so
 * that start-up lines are caught too. The later tests patch or mutate package bytes and read them
 * through FileMgr directly and through AssetDataTable, which takes the addressed path of an entry.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

public sealed class FileMgrTests
{
    /// <summary>
    /// Call this at most once per TestHost: Create mode refuses a file that already exists. The
    /// archive is disposed on return, which writes the zip's central directory, so FileMgr must not
    /// be reset before this has finished.
    /// </summary>
    private static void WritePackage(TestHost t, params (string Name, string Text)[] entries)
    {
        using ZipArchive zip = ZipFile.Open(Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME), ZipArchiveMode.Create);
        // A name ending in a slash makes an entry without content, standing for a folder. The
        // listing test relies on it being present in the package.
        zip.CreateEntry("assets/export_bundles/");
        foreach ((string name, string text) in entries)
        {
            using Stream s = zip.CreateEntry(name).Open();
            // The entry stream closes at the end of each pass, because an archive in Create mode
            // allows only one entry to be open for writing at a time.
            s.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    /// <summary>
    /// Turns null into visible text, so that a failed read shows up as a plain mismatch in
    /// Assert.Equal instead of an exception from GetString.
    /// </summary>
    private static string Text(byte[]? bytes) => bytes is null ? "(null)" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void Package_entries_are_read_listed_and_opened_by_their_addressed_path()
    {
        using var t = new TestHost();
        WritePackage(t, ("assets/export_bundles/asset_bindle_config.bin", "table"), ("assets/Config/a.json", "{}"));
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();

        Assert.True(files.hasPackage);
        // Callers leave out the leading "assets/": this name reaches the entry
        // "assets/export_bundles/asset_bindle_config.bin".
        Assert.Equal("table", Text(files.ReadSync("export_bundles/asset_bindle_config.bin")));
        Assert.Equal("{}", Text(files.ReadSyncInternal("Config/a.json")));

        var found = new List<string>();
        files.GetFileInInner("asset_bindle_config.bin", found);
        string packagePath = Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME);
        // An addressed path is the package's path, then "/!/", then the full entry name including
        // "assets/". OpenReadStream takes the same form back, as the next step shows.
        Assert.Equal([packagePath + "/!/assets/export_bundles/asset_bindle_config.bin"], found);

        // The folder entry "assets/export_bundles/" ends with this too, but only files are listed.
        var folders = new List<string>();
        files.GetFileInInner("export_bundles/", folders);
        Assert.Empty(folders);

        using (Stream? s = files.OpenReadStream(found[0]))
        {
            Assert.NotNull(s);
            Assert.Equal("table", new StreamReader(s).ReadToEnd());
        }

        Assert.Null(files.OpenReadStream(packagePath + "/!/assets/missing.bin"));
        // Comparing the whole list also proves that the successful reads and listings above logged
        // no error.
        Assert.Equal(["Can't Find File " + packagePath + "/!/assets/missing.bin"], log.Errors);
    }

    [Fact]
    public void FileExists_ignores_letter_case_in_the_package_but_FindResInAppInternal_does_not()
    {
        using var t = new TestHost();
        WritePackage(t, ("assets/Config/AppConfig.json", "{}"));
        using FileMgr files = FileMgr.ResetInstance();

        Assert.True(files.FileExists("config/appconfig.json"));
        // Same name as the line before with the opposite answer, so code that checks with
        // FileExists can't assume that the exact-case lookup will find the entry.
        Assert.False(files.FindResInAppInternal("config/appconfig.json"));
        Assert.True(files.FindResInAppInternal("Config/AppConfig.json"));
    }

    [Fact]
    public void Without_a_package_the_assets_folder_follows_the_package_letter_case_rules()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(Path.Combine(t.AssetsDir, "Config"));
        File.WriteAllText(Path.Combine(t.AssetsDir, "Config", "AppConfig.json"), "{}");
        File.WriteAllText(Path.Combine(t.DataDir, "outside.txt"), "outside");
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();
        Assert.False(files.hasPackage);

        Assert.True(files.FileExists("config/appconfig.json"));
        Assert.False(files.FindResInAppInternal("config/appconfig.json"));
        Assert.True(files.FindResInAppInternal("Config/AppConfig.json"));
        // On a file system that ignores letter case, simply opening this path would succeed. Null
        // here therefore needs a comparison with the name as it is stored on disk.
        Assert.Null(files.ReadSyncInternal("config/appconfig.json"));
        Assert.Equal("{}", Text(files.ReadSyncInternal("Config/AppConfig.json")));

        // Only names inside the folder count, as only entries inside the archive would.
        Assert.False(files.FileExists("../outside.txt"));
        Assert.Null(files.ReadSyncInternal("../outside.txt"));
    }

    [Fact]
    public void A_search_folder_wins_over_the_package()
    {
        using var t = new TestHost();
        WritePackage(t, ("assets/Config/a.json", "packaged"));
        using FileMgr files = FileMgr.ResetInstance();
        // The folder is filled after the reset, so the search has to look at the disk when it is
        // asked and not rely on a list taken at start-up.
        Directory.CreateDirectory(PathHelper.persistentDataPath4Res + "Config");
        File.WriteAllText(PathHelper.persistentDataPath4Res + "Config/a.json", "downloaded");

        Assert.Equal("downloaded", Text(files.ReadSync("Config/a.json")));
        // persistentDataPath4Res already ends in a slash and the search adds another, so the
        // expected path contains "Res//Config/a.json". Callers that compare such paths as text
        // must allow for the double slash.
        Assert.Equal(PathHelper.persistentDataPath4Res + "/Config/a.json", files.FindFilePath("Config/a.json"));

        string extra = Path.Combine(t.DataDir, "extra");
        Directory.CreateDirectory(extra);
        File.WriteAllText(Path.Combine(extra, "b.txt"), "extra");
        // Added without a trailing separator, unlike the built-in resource folder, and still
        // searched correctly.
        files.AddSearchPath(extra);
        Assert.Equal("extra", Text(files.ReadSyncExtenal("b.txt")));
    }

    [Fact]
    public void Without_a_package_one_information_line_and_the_assets_folder_serves_as_the_package()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(Path.Combine(t.AssetsDir, "export_bundles", "ui"));
        File.WriteAllText(Path.Combine(t.AssetsDir, "export_bundles", "asset_bindle_config.bin"), "main");
        File.WriteAllText(Path.Combine(t.AssetsDir, "export_bundles", "ui", "asset_bindle_config.bin"), "ui");
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();

        Assert.False(files.hasPackage);
        Assert.Single(log.Texts(Engine.Diagnostics.LogKind.Info), l => l.StartsWith("FileMgr: no application package", StringComparison.Ordinal));

        var found = new List<string>();
        files.GetFileInInner("asset_bindle_config.bin", found);
        string bundles = PathHelper.streamingAssetsPath + "export_bundles/";
        // The order matters: a folder's own file comes before those of its subfolders, and paths
        // use forward slashes after the streaming assets prefix.
        Assert.Equal([bundles + "asset_bindle_config.bin", bundles + "ui/asset_bindle_config.bin"], found);
        using (Stream? s = files.OpenReadStream(found[1]))
        {
            Assert.Equal("ui", new StreamReader(s!).ReadToEnd());
        }

        Assert.True(files.FileExists("export_bundles/asset_bindle_config.bin"));
        Assert.True(files.FindResInAppInternal("export_bundles/ui/asset_bindle_config.bin"));
        Assert.Equal("main", Text(files.ReadSync("export_bundles/asset_bindle_config.bin")));
        // With no copy in a search folder, the result falls back to the path in the assets folder.
        Assert.Equal(bundles + "asset_bindle_config.bin", files.FindFilePath("export_bundles/asset_bindle_config.bin"));
        Assert.Empty(log.Errors);

        Assert.False(files.FileExists("nothing.txt"));
        Assert.Null(files.ReadSync("nothing.txt"));
        // Two lookups missed, yet exactly one error is expected. The error list was empty just
        // before them, so the message belongs to this pair.
        Assert.Equal(["can't open apk"], log.Errors);

        // Clearing limits the last check to the two OpenReadStream calls. It looks at Entries and
        // not just Errors, so a plain missing file or an empty path must give null without a
        // message of any kind, whereas a missing package entry is logged.
        log.Clear();
        Assert.Null(files.OpenReadStream(Path.Combine(t.DataDir, "none.bin")));
        Assert.Null(files.OpenReadStream(""));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_corrupt_package_is_logged_and_left_closed()
    {
        using var t = new TestHost();
        File.WriteAllText(Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME), "not a zip");
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();

        // ResetInstance must return normally here: the failure to open appears only as hasPackage
        // being false and the single error below.
        Assert.False(files.hasPackage);
        Assert.StartsWith("FileMgr OnSingletonInit==》", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Full name inside the archive, as used after "/!/". ReadSync is given the same name without
    /// "assets/".
    /// </summary>
    private const string TableEntry = "assets/export_bundles/asset_bindle_config.bin";

    /// <summary>A package of one deflated entry, the asset data table, as the build writes it.</summary>
    private static byte[] TablePackage()
    {
        using var bytes = new MemoryStream();
        // The inner scope must end before ToArray, because disposing the archive is what writes
        // the central directory. Bytes taken earlier would not form a readable package.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using Stream s = zip.CreateEntry(TableEntry, CompressionLevel.Optimal).Open();
            s.Write(AssetDataTableFileTests.HandAssembled());
        }

        return bytes.ToArray();
    }

    /// <summary>The package with a field of the entry's local header ("PK\x03\x04") or central record ("PK\x01\x02") replaced.</summary>
    private static byte[] Patched(uint signature, int offset, uint value, int size = 4)
    {
        byte[] zip = TablePackage();
        int at = 0;
        // Slides one byte at a time and stops at the first match. The local header opens the
        // archive, so Local matches at 0, while Central is found after the packed data. A
        // signature that is absent ends in an exception once fewer than four bytes remain, not in
        // an endless loop.
        while (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) != signature)
        {
            at++;
        }

        // Two-byte fields need their own write. The compression method at central offset 10 is
        // followed directly by the time at 12, which a four-byte write would also overwrite.
        if (size == 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(at + offset), (ushort)value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at + offset), value);
        }

        return zip;
    }

    /// <summary>
    /// Signatures as a little-endian read returns them: the bytes 50 4B 03 04 become 0x04034b50.
    /// </summary>
    private const uint Local = 0x04034b50;
    private const uint Central = 0x02014b50;

    /// <summary>
    /// Each row holds a label, the package, text that the log line must contain, and whether the
    /// entry can still be read as a stream. Changing only the declared length leaves the packed
    /// data usable, hence true. A wrong packed length, header or method stops the stream as well,
    /// hence false. The expected decimals are the patched values: 0xF000_0000 is 4026531840 and
    /// 0x7FFF_FFC0 is 2147483584, which is 2^31 - 64.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> DamagedEntries() => new()
    {
        // The declared (uncompressed) length: central record offset 24; the stream itself still holds the real bytes.
        { "a length over 2^31 - 1", Patched(Central, 24, 0xF000_0000), "declares 4026531840 bytes", true },
        { "a length just under 2^31", Patched(Central, 24, 0x7FFF_FFC0), "declares 2147483584 bytes", true },
        { "a length past the entry's end", Patched(Central, 24, (uint)AssetDataTableFileTests.HandAssembled().Length + 100), "the entry ends after", true },
        { "a packed length past the package's end", Patched(Central, 20, 0x00F0_0000), "packed bytes", false },
        { "a bad local header", Patched(Local, 0, 0x04034b51), "", false },
        { "an unknown compression method", Patched(Central, 10, 99, 2), "", false },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_package_entry_is_logged_and_the_table_loader_skips_it(string fault, byte[] package, string reason, bool streamReads)
    {
        using var t = new TestHost();
        File.WriteAllBytes(Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME), package);
        string plain = Path.Combine(t.DataDir, "plain.bin");
        File.WriteAllBytes(plain, AssetDataTableFileTests.HandAssembled());
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();
        // The damage concerns a single entry, so the archive itself still opens and the problem
        // appears only when that entry is read. The label names the failing row.
        Assert.True(files.hasPackage, fault);

        Assert.Null(files.ReadSync("export_bundles/asset_bindle_config.bin"));
        string line = Assert.Single(log.Errors);
        Assert.StartsWith("Can't read export_bundles/asset_bindle_config.bin from ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);

        // The table loader reads the entry as a stream: what it holds, or nothing, never an escaping error.
        log.Clear();
        var table = new AssetDataTable();
        // Loading an intact copy first gives the table one package, "ui". The second load either
        // brings the same package again or fails, so exactly one "ui" must remain in both cases,
        // neither doubled nor lost.
        table.LoadPackageFromFile(plain);
        string addressed = Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME) + "/!/" + TableEntry;
        table.LoadPackageFromFile(addressed);
        Assert.Equal("ui", Assert.Single(table.allAssetDataPackages).key);
        // The table looks the same either way, so the loader's own error line is what tells a
        // successful stream read from a skipped one.
        Assert.Equal(streamReads, !log.Errors.Contains("Failed Deserialize AssetDataTable:" + addressed));
    }

    [Fact]
    public void Mutated_packages_are_read_or_refused_without_an_error_escaping()
    {
        using var t = new TestHost();
        // Holds the log output of the mutated inputs; its content isn't checked.
        using var quiet = new LogCapture();
        string path = Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME);
        byte[] stored;
        using (var bytes = new MemoryStream())
        {
            using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            {
                zip.CreateEntry("assets/export_bundles/");
                // Without compression the table's bytes stand in the package as they are, so
                // mutations reach the table reader directly. In the deflated seed they mostly
                // disturb the decompression instead.
                using (Stream s = zip.CreateEntry(TableEntry, CompressionLevel.NoCompression).Open())
                {
                    s.Write(AssetDataTableFileTests.HandAssembled());
                }

                using Stream c = zip.CreateEntry("assets/Config/AppConfig.json", CompressionLevel.Optimal).Open();
                c.Write(File.ReadAllBytes(Path.Combine(Shell.Repository.Assets, "Resources", "Config", "AppConfig.json")));
            }

            stored = bytes.ToArray();
        }

        // The callback asserts nothing, because a mutated input may validly be read or refused.
        // What matters is that no call throws.
        Fuzz.Run([TablePackage(), stored], 1500, 7717, input =>
        {
            // Every input reuses one path. The FileMgr is disposed when the callback ends, before
            // the next input replaces the file.
            File.WriteAllBytes(path, input);
            using FileMgr files = FileMgr.ResetInstance();
            var found = new List<string>();
            files.GetFileInInner("asset_bindle_config.bin", found);
            _ = files.ReadSync("export_bundles/asset_bindle_config.bin");
            _ = files.ReadSyncInternal("Config/AppConfig.json");
            _ = files.FileExists("config/appconfig.json");
            var table = new AssetDataTable();
            // The known address is appended so that the loader runs even when a mutation keeps the
            // entry from being listed. If it was listed, it is loaded twice into the same table.
            foreach (string addressed in found.Append(path + "/!/" + TableEntry))
            {
                table.LoadPackageFromFile(addressed);
            }
        });
    }
}
