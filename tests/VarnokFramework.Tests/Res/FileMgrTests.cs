using System.IO.Compression;
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

public sealed class FileMgrTests
{
    private static void WritePackage(TestHost t, params (string Name, string Text)[] entries)
    {
        using ZipArchive zip = ZipFile.Open(Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME), ZipArchiveMode.Create);
        zip.CreateEntry("assets/export_bundles/");
        foreach ((string name, string text) in entries)
        {
            using Stream s = zip.CreateEntry(name).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    private static string Text(byte[]? bytes) => bytes is null ? "(null)" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void Package_entries_are_read_listed_and_opened_by_their_addressed_path()
    {
        using var t = new TestHost();
        WritePackage(t, ("assets/export_bundles/asset_bindle_config.bin", "table"), ("assets/Config/a.json", "{}"));
        using var log = new LogCapture();
        using FileMgr files = FileMgr.ResetInstance();

        Assert.True(files.hasPackage);
        Assert.Equal("table", Text(files.ReadSync("export_bundles/asset_bindle_config.bin")));
        Assert.Equal("{}", Text(files.ReadSyncInternal("Config/a.json")));

        var found = new List<string>();
        files.GetFileInInner("asset_bindle_config.bin", found);
        string packagePath = Path.Combine(t.DataDir, FileMgr.PACKAGE_FILE_NAME);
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
        Assert.Equal(["Can't Find File " + packagePath + "/!/assets/missing.bin"], log.Errors);
    }

    [Fact]
    public void FileExists_ignores_letter_case_in_the_package_but_FindResInAppInternal_does_not()
    {
        using var t = new TestHost();
        WritePackage(t, ("assets/Config/AppConfig.json", "{}"));
        using FileMgr files = FileMgr.ResetInstance();

        Assert.True(files.FileExists("config/appconfig.json"));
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
        Directory.CreateDirectory(PathHelper.persistentDataPath4Res + "Config");
        File.WriteAllText(PathHelper.persistentDataPath4Res + "Config/a.json", "downloaded");

        Assert.Equal("downloaded", Text(files.ReadSync("Config/a.json")));
        Assert.Equal(PathHelper.persistentDataPath4Res + "/Config/a.json", files.FindFilePath("Config/a.json"));

        string extra = Path.Combine(t.DataDir, "extra");
        Directory.CreateDirectory(extra);
        File.WriteAllText(Path.Combine(extra, "b.txt"), "extra");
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
        Assert.Equal([bundles + "asset_bindle_config.bin", bundles + "ui/asset_bindle_config.bin"], found);
        using (Stream? s = files.OpenReadStream(found[1]))
        {
            Assert.Equal("ui", new StreamReader(s!).ReadToEnd());
        }

        Assert.True(files.FileExists("export_bundles/asset_bindle_config.bin"));
        Assert.True(files.FindResInAppInternal("export_bundles/ui/asset_bindle_config.bin"));
        Assert.Equal("main", Text(files.ReadSync("export_bundles/asset_bindle_config.bin")));
        Assert.Equal(bundles + "asset_bindle_config.bin", files.FindFilePath("export_bundles/asset_bindle_config.bin"));
        Assert.Empty(log.Errors);

        Assert.False(files.FileExists("nothing.txt"));
        Assert.Null(files.ReadSync("nothing.txt"));
        Assert.Equal(["can't open apk"], log.Errors);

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

        Assert.False(files.hasPackage);
        Assert.StartsWith("FileMgr OnSingletonInit==》", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
