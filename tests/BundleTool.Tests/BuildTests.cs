/*
 * Runs BundleTool's commands in a temporary Workspace and checks the exit code, the printed text
 * and the files left in the export folder. Sample supplies a small valid source tree, which tests
 * then alter by writing a file again or adding one. Built tables are read back through
 * AssetDataTable and archives through ZipArchive and ArchiveManifest, so the tool's output is
 * judged by what the engine's readers find in it. Build times come from the workspace's clock,
 * Now, which a test sets before a build to make the times predictable.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Assets;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace BundleTool.Tests;

public sealed class BuildTests
{
    /// <summary>
    /// Covers the different shapes of entry: ui/panels names a dependency that is listed only after
    /// it, two languages hold an asset of the same name, and config/levels takes a single packaged
    /// file instead of a folder.
    /// </summary>
    private const string List = """
        { "archives": [
          { "name": "ui/panels", "folder": "panels", "dependencies": ["ui/common"] },
          { "name": "ui/common", "folder": "common" },
          { "name": "i18res/EN/strings", "folder": "en" },
          { "name": "i18res/FR/strings", "folder": "fr" },
          { "name": "levels/intro", "folder": "intro" },
          { "name": "config/levels", "files": [ { "path": "Resources/AllConfigs.json", "kind": "json" } ] }
        ] }
        """;

    private static Workspace Sample() => new Workspace()
        .File("bundles.json", List)
        .File("panels/MainPanel.json", """{ "name": "MainPanel" }""")
        .File("panels/UI/Logo.png", Workspace.Png)
        .File("common/UI/cell.png", Workspace.Png)
        .File("common/Click.wav", "RIFF")
        .File("en/Strings.txt", "hello")
        .File("fr/Strings.txt", "bonjour")
        .File("intro/Intro.scene.json", """{ "name": "Intro" }""")
        .Packaged("Resources/AllConfigs.json", """{ "levels": [] }""");

    /// <summary>The built table files loaded as the resource manager does, for the language <paramref name="language"/>.</summary>
    private static AssetDataTable LoadTable(TestHost t, Workspace w, string language)
    {
        var table = new AssetDataTable();
        // The file system promises no order, so the paths are sorted to give the packages a fixed
        // order, which a test below compares.
        foreach (string file in Directory.EnumerateFiles(w.Export, "asset_bindle_config.bin", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            table.LoadPackageFromFile(file);
        }

        // Both language packages are loaded whichever language is asked for. This call decides
        // which of them answers for a name they share, such as "strings".
        table.SetI18NRes(language);
        return table;
    }

    [Fact]
    public void Build_writes_archives_and_one_table_per_package_that_find_every_asset()
    {
        using var w = Sample();
        Assert.Equal(0, w.Run("build"));
        using var t = new TestHost(assetsDir: w.Assets);

        // Six archives and five tables: a table lies in the folder of its archives, so ui/panels
        // and ui/common share one, while each language has its own.
        Assert.Equal(
            ["config/asset_bindle_config.bin", "config/levels", "i18res/EN/asset_bindle_config.bin", "i18res/EN/strings", "i18res/FR/asset_bindle_config.bin", "i18res/FR/strings",
                "levels/asset_bindle_config.bin", "levels/intro", "ui/asset_bindle_config.bin", "ui/common", "ui/panels"],
            w.Built().Keys);
        AssetDataTable table = LoadTable(t, w, "EN");
        Assert.Equal(["config", "i18res/[EN]", "i18res/[FR]", "levels", "ui"], table.allAssetDataPackages.Select(p => p.key));
        Assert.Equal("config/levels", table.GetAssetBundleName("allconfigs", table.GetAssetData("AllConfigs")!.assetBundleIndex));

        AssetData main = table.GetAssetData("MainPanel")!;
        // The table stores the name in lower case and without its folder: MainPanel.json becomes
        // "mainpanel", and UI/Logo.png is found below as "logo". The manifest inside the archive
        // keeps the case and the folder.
        Assert.Equal(("mainpanel", eResType.kABAsset), (main.assetName, main.assetType));
        Assert.Equal("ui/panels", table.GetAssetBundleName("mainpanel", main.assetBundleIndex));
        Assert.Equal("ui/panels", table.GetAssetBundleName("logo", table.GetAssetData("logo")!.assetBundleIndex));
        Assert.Equal("ui/common", table.GetAssetBundleName("click", table.GetAssetData("click")!.assetBundleIndex));
        // The double extension .scene.json makes this a scene, where a plain .json such as
        // MainPanel is an ordinary asset.
        Assert.Equal(eResType.kABScene, table.GetAssetData("intro")!.assetType);
        Assert.Equal("i18res/EN/strings", table.GetAssetBundleName("strings", table.GetAssetData("strings")!.assetBundleIndex));
        Assert.Equal(["ui/common"], table.GetAllDependenciesByUrl(PathHelper.AssetsBundleName2Path("ui/panels"))!);
        Assert.Null(table.GetAllDependenciesByUrl("ui/common"));
        // Index 0 is enough because the French package holds a single archive.
        Assert.Equal("i18res/FR/strings", LoadTable(t, w, "FR").GetAssetBundleName("strings", 0));

        byte[] archive = File.ReadAllBytes(Path.Combine(w.Export, "ui/panels"));
        ABUnit unit = table.GetABUnit("ui/panels")!;
        // The hash and the size are those of the whole archive file, not of its unpacked contents.
        // The time is 1000 because no test has moved the clock before this build.
        Assert.Equal((Convert.ToHexStringLower(MD5.HashData(archive)), archive.Length, 1000L), (unit.md5, unit.fileSize, unit.buildTime));
        Assert.Equal(1000, table.GetAssetDataPackage("ui")!.buildTime);
        using var zip = new ZipArchive(new MemoryStream(archive));
        ArchiveManifest manifest = ArchiveManifest.Parse(ReadEntry(zip, "manifest.json"), "ui/panels");
        Assert.Equal("ui/panels", manifest.Name);
        Assert.Equal(["ui/common"], manifest.Dependencies);
        // The kind follows from the extension, and the name is the path inside the source folder
        // without it.
        Assert.Equal(
            [("MainPanel", AssetKind.Template, "MainPanel.json"), ("UI/Logo", AssetKind.Sprite, "UI/Logo.png")],
            manifest.Assets.Select(a => (a.Name, a.Kind, a.Path)));
        Assert.Equal(Workspace.Png, ReadEntry(zip, "UI/Logo.png"));
    }

    [Fact]
    public void Rebuilds_are_byte_identical_and_only_changed_archives_and_their_packages_get_a_new_time()
    {
        using var w = Sample();
        Assert.Equal(0, w.Run("build"));
        SortedDictionary<string, byte[]> first = w.Built();

        // The clock moves on while the sources stay the same. The next comparison covers the
        // tables too, so a stamp of 2000 in any of them would fail it.
        w.Now = 2000;
        Assert.Equal(0, w.Run("build"));
        Assert.Equal(first, w.Built());
        Assert.Contains("ui/panels: 2 assets", w.Output, StringComparison.Ordinal);
        Assert.Contains("unchanged", w.Output, StringComparison.Ordinal);

        // One byte after the picture's data is enough to change the archive's contents, while the
        // file still begins as a PNG and is accepted.
        w.File("common/UI/cell.png", [.. Workspace.Png, 9]);
        // Sets the clock behind the previous build, to show that a changed archive still gets a
        // later time than before.
        w.Now = 500;
        Assert.Equal(0, w.Run("build"));
        using var t = new TestHost(assetsDir: w.Assets);
        AssetDataTable table = LoadTable(t, w, "EN");

        // The changed archive gets 1000 + 1 = 1001 instead of the clock's 500. Its unchanged
        // neighbour keeps 1000.
        Assert.Equal((1000L, 1001L), (table.GetABUnit("ui/panels")!.buildTime, table.GetABUnit("ui/common")!.buildTime));
        // A package carries the time of its newest archive: ui has 1000 and 1001, so it shows
        // 1001, while levels had no change.
        Assert.Equal((1001L, 1000L), (table.GetAssetDataPackage("ui")!.buildTime, table.GetAssetDataPackage("levels")!.buildTime));
        // ui/panels depends on the changed archive, but its manifest records the dependency by
        // name only, so its bytes stay the same.
        Assert.Equal(first["ui/panels"], w.Built()["ui/panels"]);
        Assert.Equal(first["levels/asset_bindle_config.bin"], w.Built()["levels/asset_bindle_config.bin"]);
    }

    [Fact]
    public void An_archive_taken_off_the_list_is_removed_with_its_table()
    {
        using var w = Sample();
        Assert.Equal(0, w.Run("build"));
        // A file the tool did not make, placed among its output, to show that clean-up leaves it
        // alone.
        File.WriteAllText(Path.Combine(w.Export, "ui", "notes.txt"), "mine");
        w.File("bundles.json", """{ "archives": [ { "name": "ui/common", "folder": "common" } ] }""");

        Assert.Equal(0, w.Run("build"));

        // The tables of config, levels and both languages went with their last archives. The ui
        // table stays because ui/common is still listed.
        Assert.Equal(["ui/asset_bindle_config.bin", "ui/common", "ui/notes.txt"], w.Built().Keys);
    }

    /// <summary>
    /// Each row gives a file to add to the valid sample or to replace in it, its text, and a part
    /// of the expected message, so a row brings in just one fault. Names that differ only in case
    /// count as equal, for both archives and assets. A name cannot be both a file and a folder: an
    /// archive called "common" would need its table at common/asset_bindle_config.bin, inside
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("bundles.json", "{ not json", "bundles.json: is not valid JSON")]
    [InlineData("bundles.json", """{ "archive": [] }""", "bundles.json: needs an object with an \"archives\" array")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "../x", "folder": "panels" } ] }""", "archive '../x': an archive name is a plain relative path")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "../panels" } ] }""", "folder '../panels' is not a plain relative path")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "panels", "dependencies": ["ui/b"] } ] }""", "archive 'ui/a' depends on 'ui/b', which is not listed")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "panels", "dependencies": ["ui/b"] }, { "name": "ui/b", "folder": "common", "dependencies": ["ui/a"] } ] }""", "archive 'ui/a' depends on 'ui/b', which depends back on it")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "panels" }, { "name": "UI/A", "folder": "common" } ] }""", "archive 'UI/A' is listed twice")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "panels" }, { "name": "ui/a/b", "folder": "common" } ] }""", "archive 'ui/a' is also the folder of 'ui/a/b'")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "common", "folder": "common" } ] }""", "archive 'common' is also the folder of 'asset_bindle_config.bin'")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "nowhere" } ] }""", "nowhere: the source folder of archive 'ui/a' does not exist")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "folder": "panels", "files": [] } ] }""", "needs a \"name\" string and either a \"folder\" string or a \"files\" array")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "files": [ { "path": "x.json", "kind": "movie" } ] } ] }""", "file 'x.json' has no known \"kind\" ('movie')")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "files": [ { "path": "../x.json", "kind": "json" } ] } ] }""", "a plain relative path inside the packaged assets")]
    [InlineData("bundles.json", """{ "archives": [ { "name": "ui/a", "files": [ { "path": "Resources/None.json", "kind": "json" } ] } ] }""", "Resources/None.json: file of archive 'ui/a' does not exist")]
    [InlineData("panels/readme.md", "x", "panels/readme.md: not an asset file")]
    [InlineData("panels/UI/Broken.png", "GIF89a", "panels/UI/Broken.png: is not a PNG image")]
    [InlineData("panels/Other.json", "{ \"name\": ", "panels/Other.json: is not valid JSON")]
    [InlineData("panels/List.json", "[1]", "panels/List.json: a template is a JSON object")]
    [InlineData("panels/Cell.png", "\u0089PNG\r\n\u001a\n", "common/UI/cell.png: asset name 'cell' is already used by archive 'ui/panels'")]
    public void Malformed_input_is_refused_with_the_file_and_the_fault_and_nothing_is_written(string file, string text, string fault)
    {
        // An attribute can hold only text, and UTF-8 would turn U+0089 into the two bytes C2 89
        // and break the PNG signature. That character therefore serves as a mark for the real
        // picture's bytes.
        using var w = Sample().File(file, text.Contains('\u0089', StringComparison.Ordinal) ? Workspace.Png : System.Text.Encoding.UTF8.GetBytes(text));

        Assert.Equal(1, w.Run("build"));

        // Separators are made uniform so that the expected paths also match on Windows.
        Assert.Contains(fault, w.Error.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.Contains(w.Root, w.Error, StringComparison.Ordinal);
        // Most of the sample's archives are sound in the rows that spoil a file in panels, yet
        // none may be written: one fault holds back the whole build.
        Assert.Empty(w.Built());
    }

    [Fact]
    public void Dump_prints_the_tables_and_names_a_file_it_cannot_read()
    {
        using var w = Sample();
        w.Run("build");
        string table = Path.Combine(w.Export, "ui", "asset_bindle_config.bin");

        Assert.Equal(0, w.Run("dump", table));
        Assert.StartsWith("#DUMP AssetDataTable BEGIN\n#DUMP AssetDataGroup :ui\n", w.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("\nmainpanel\n", w.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);

        // An archive is a zip file and not a table, so it serves as the unreadable input. It comes
        // after a good table, and the one failure is enough for exit code 1.
        string bad = Path.Combine(w.Export, "ui", "panels");
        Assert.Equal(1, w.Run("dump", table, bad));
        // The error output is split so that the message must fill a line of its own, with nothing
        // before or after it.
        Assert.Contains("Failed Deserialize AssetDataTable:" + bad, w.Error.ReplaceLineEndings("\n").Split('\n'));
    }

    /// <summary>
    /// Code 2 marks a wrong command line, as opposed to 1 for bad input. The row without arguments
    /// also expects 2.
    /// </summary>
    [Theory]
    [InlineData(0, "help")]
    [InlineData(0, "--help")]
    [InlineData(2)]
    [InlineData(2, "pack")]
    [InlineData(2, "build", "extra")]
    [InlineData(2, "dump")]
    public void The_command_line_answers_help_and_refuses_wrong_commands(int code, params string[] args)
    {
        using var w = new Workspace();

        Assert.Equal(code, w.Run(args));

        // A wrong command gets a pointer to the help on the error output. With no arguments the
        // full usage goes to the normal output, although the code is still 2.
        Assert.Contains(code == 2 && args.Length > 0 ? "BundleTool help" : "Usage: BundleTool", code == 2 && args.Length > 0 ? w.Error : w.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// GetEntry returns null for a name that is not in the archive, so a missing entry ends the
    /// test with an exception.
    /// </summary>
    private static byte[] ReadEntry(ZipArchive zip, string name)
    {
        using Stream stream = zip.GetEntry(name)!.Open();
        // The stream of a compressed entry cannot report its length, so it is copied to its end
        // before the bytes are taken.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
