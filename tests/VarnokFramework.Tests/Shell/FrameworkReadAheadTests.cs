/*
 * Checks that work parsed ahead of the start-up never changes what the start-up ends up with. The
 * hand-over tests queue a result, either planted through ReadAhead.Parse or made by a Prepare
 * method, then run the real loader and look at which result it used and that nothing is left
 * waiting. The mutation tests give the same bytes to a quiet parser and to its loud counterpart
 * and compare the outcomes. Waiting results are held statically by ReadAhead, so every test starts
 * and ends by dropping them.
 */
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Storage;
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Localisation;
using VarnokFramework.Res;
using VarnokFramework.Tests.Res;

namespace VarnokFramework.Tests.Shell;

/// <summary>
/// The configuration and the English strings parsed while the window opens: the start-up takes
/// them only from the very bytes it loads, and the quiet parses read every file as the loaders do
/// or leave it to them.
/// </summary>
public sealed class FrameworkReadAheadTests : IDisposable
{
    /// <summary>
    /// The digit 7 occurs once, so replacing it changes MaxLv and nothing else.
    /// </summary>
    private const string Config = """{ "$config": "AppConfig", "appMode": "DebugMode", "MaxLv": 7 }""";

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every case. A result left by
    /// another test would upset the Waiting counts.
    /// </summary>
    public FrameworkReadAheadTests() => ReadAhead.Drop();

    public void Dispose() => ReadAhead.Drop();

    private static string ConfigFile(TestHost t) => Path.Combine(t.AssetsDir, "Resources", "Config", "AppConfig.json");

    [Theory]
    [InlineData("the same file", false, 99)]
    [InlineData("a file changed since", true, 8)]
    public void The_configuration_read_ahead_is_taken_only_from_the_bytes_the_start_up_loads(string what, bool changed, int maxLevel)
    {
        using var t = new TestHost();
        string file = ConfigFile(t);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Config);

        // What was made ahead is told apart by its level count.
        ReadAhead.Parse<object>(file, _ => new AppConfig { MaxLv = 99 });
        if (changed)
        {
            // The new text has the same length as the old, so a comparison by file size alone
            // would miss the change and return 99 instead of 8.
            File.WriteAllText(file, Config.Replace("7", "8", StringComparison.Ordinal));
        }

        using var log = new LogCapture();
        AppConfig? config = AppConfig.LoadInstance();

        Assert.True(config?.MaxLv == maxLevel, what);
        Assert.Single(log.Texts(LogKind.Info), "app config load finish");
        Assert.Empty(log.Errors);
        // Holds in both cases: a result whose bytes no longer match is discarded by the load, not
        // kept for later.
        Assert.Equal(0, ReadAhead.Waiting);
    }

    [Fact]
    public void The_start_up_reads_ahead_the_configuration_and_English_strings_as_they_load()
    {
        using var f = new I18NFixture().Table(AllLanguage.English, ("start", "Start"));
        string file = ConfigFile(f.Host);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Config);
        var resources = new BuiltinResources(Path.Combine(f.Host.AssetsDir, "Resources"));

        // Both preparations have to come before the loads. Each adds one waiting entry, which
        // gives the 2 checked below.
        AppConfig.PrepareAside(resources);
        I18NMgr.PrepareTableAside(resources, AllLanguage.English);
        Assert.Equal(2, ReadAhead.Waiting);

        AppConfig? config = AppConfig.LoadInstance();
        f.Mgr.Init();

        Assert.Equal((AppConfig.APP_MODE.DebugMode, 7), (config?.appMode, config?.MaxLv));
        Assert.Equal("Start", f.Mgr.GetCurrentLanguageStr("start"));
        // The right values alone would not show that the loaders reached the queue, since parsing
        // the files afresh gives the same ones; the empty queue does.
        Assert.Equal(0, ReadAhead.Waiting);
    }

    [Theory]
    [InlineData("the same file", false, "ahead")]
    [InlineData("a file changed since", true, "Begin")]
    public void The_strings_read_ahead_are_taken_only_from_the_bytes_the_manager_loads(string what, bool changed, string text)
    {
        using var f = new I18NFixture().Table(AllLanguage.English, ("start", "Start"));
        string file = Path.Combine(f.Host.AssetsDir, "Resources", "Localization", "English", "strings.json");
        // The word "ahead" is in no file, so a look-up that returns it can only have come from
        // this planted table.
        ReadAhead.Parse(file, _ => new Dictionary<string, string> { ["start"] = "ahead" });
        if (changed)
        {
            // Table overwrites the same strings.json, so the planted result no longer belongs to
            // the bytes on disk and "Begin" must win.
            f.Table(AllLanguage.English, ("start", "Begin"));
        }

        f.Mgr.Init();

        Assert.True(f.Mgr.GetCurrentLanguageStr("start") == text, what);
        Assert.Equal(0, ReadAhead.Waiting);
    }

    [Fact]
    public void Mutated_configurations_read_ahead_quietly_as_their_loader_reads_them_or_not_at_all()
    {
        // The second sample carries a comment and a trailing comma, so the mutations also start
        // from the lenient JSON that the loader accepts.
        List<byte[]> samples =
        [
            Encoding.UTF8.GetBytes(Config),
            Encoding.UTF8.GetBytes("""{ "$config": "AppConfig", "loadInEditor": true, "logLevel": 2, /* a note */ "MaxLv": 150, }"""),
        ];
        using var t = new TestHost();
        IAssetResolver resolver = BuiltinAssets.For(t.World);

        Fuzz.Run(samples, 1500, 61, input =>
        {
            object? ahead;
            // This capture is closed before the loud one opens, so the entries of the two readers
            // cannot mix.
            using (var log = new LogCapture())
            {
                ahead = ConfigTypes.TryReadQuietly(input, resolver);
                Assert.Empty(log.Entries);
            }

            using var loud = new LogCapture();
            object? read = ConfigTypes.Read(input, "AppConfig", resolver);
            // The loud reader must log an error exactly when it returns nothing; a silent refusal
            // fails here, and so does an error beside a result.
            Assert.Equal(read is null, loud.Errors.Any());
            if (ahead is not null)
            {
                // If the loader refused what the quiet parser accepted, Shown(read) would be
                // "null" and the comparison would fail.
                Assert.Equal(Shown(read), Shown(ahead));
            }
            else
            {
                // A quiet refusal is allowed only where the loader refuses too, so the two must
                // agree on which inputs are valid.
                Assert.Null(read);
            }
        });
    }

    [Fact]
    public void Mutated_string_tables_read_ahead_quietly_as_the_manager_reads_them_or_not_at_all()
    {
        // The second sample begins with the UTF-8 byte order mark, which both readers have to cope
        // with.
        List<byte[]> samples =
        [
            Encoding.UTF8.GetBytes(I18NFixture.Json(("start", "Start"), ("backquit", "Press again to quit"), ("lv", "Level {0}"))),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(I18NFixture.Json(("start", "Empezar")))],
        ];
        using var f = new I18NFixture();
        string file = Path.Combine(f.Host.AssetsDir, "Resources", "Localization", "English", "strings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);

        Fuzz.Run(samples, 600, 62, input =>
        {
            Dictionary<string, string>? ahead;
            using (var log = new LogCapture())
            {
                ahead = I18NMgr.TryReadTableQuietly(input);
                Assert.Empty(log.Entries);
            }

            // The check runs one way only: input the quiet parser declines is left to the manager
            // and not compared here.
            if (ahead is null)
            {
                return;
            }

            File.WriteAllBytes(file, input);
            // Without the reset the manager could answer from the table of an earlier round
            // instead of the bytes just written.
            f.Mgr.ResetConfig(AllLanguage.English);
            using var loud = new LogCapture();
            f.Mgr.LoadLanguageConfig(AllLanguage.English);
            Assert.DoesNotContain(loud.Entries, e => e.Kind != LogKind.Info);
            // No arguments are passed, so placeholders such as {0} come back untouched and can be
            // compared with the raw table value.
            Assert.All(ahead, pair => Assert.Equal(pair.Value, f.Mgr.GetFormatLanguageStr(AllLanguage.English, pair.Key)));
        });
    }

    [Theory]
    [InlineData("the same file", false, "ahead")]
    [InlineData("a file changed since", true, "ui")]
    public void A_table_read_ahead_is_taken_only_from_the_bytes_the_table_loads(string what, bool changed, string key)
    {
        using var t = new TestHost();
        string file = Path.Combine(t.DataDir, "ui", ProjectPathConfig.assetsBundleConfigFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, AssetDataTableFileTests.HandAssembled());
        // The planted package is named "ahead" while the one in the file is named "ui", so the key
        // that can be found tells which was used.
        ReadAhead.Parse(file, _ => new AssetDataPackage.SerializeData { key = "ahead", abUnitArray = [], assetDataArray = [] });
        if (changed)
        {
            File.WriteAllBytes(file, [.. AssetDataTableFileTests.HandAssembled()]);
            // One trailing space makes the bytes differ, yet the table still loads from them, so
            // "ui" is expected rather than an error.
            File.AppendAllText(file, " ");
        }

        var table = new AssetDataTable();
        using var log = new LogCapture();
        table.LoadPackageFromFile(file);

        Assert.True(table.GetAssetDataPackage(key) is not null, what);
        Assert.Equal(0, ReadAhead.Waiting);
    }

    [Fact]
    public void The_packaged_tables_are_read_ahead_as_they_load()
    {
        using var t = new TestHost();
        string file = Path.Combine(t.AssetsDir, "export_bundles", "ui", ProjectPathConfig.assetsBundleConfigFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, AssetDataTableFileTests.HandAssembled());

        AssetDataTable.PrepareTablesAside(t.AssetsDir);
        // One bundle folder holds a table, so one entry waits. The load below must use the same
        // path and bytes to take it.
        Assert.Equal(1, ReadAhead.Waiting);
        var table = new AssetDataTable();
        table.LoadPackageFromFile(file);

        Assert.Equal(0, ReadAhead.Waiting);
        table.SetI18NRes("EN");
        Assert.Equal("ui/common", table.GetAssetBundleName("cell", 1));
    }

    [Fact]
    public void Mutated_tables_read_ahead_quietly_as_the_table_reads_them_or_not_at_all()
    {
        using var t = new TestHost();
        string file = Path.Combine(t.DataDir, "fuzz", ProjectPathConfig.assetsBundleConfigFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Fuzz.Run([AssetDataTableFileTests.HandAssembled()], 1500, 63, input =>
        {
            AssetDataPackage.SerializeData? ahead;
            using (var log = new LogCapture())
            {
                // The quiet parser may return null but must neither log nor throw, whatever the
                // mutation did to the bytes.
                ahead = AssetDataTable.TryReadQuietly(input);
                Assert.Empty(log.Entries);
            }

            using var loud = new LogCapture();
            if (ahead is null)
            {
                // The table reports the file itself.
                File.WriteAllBytes(file, input);
                // A new table for each round keeps packages from earlier rounds out of the result.
                // When the quiet parser gives up, the real load has to report an error.
                new AssetDataTable().LoadPackageFromFile(file);
                Assert.NotEmpty(loud.Errors);
                return;
            }

            // Accepted input is compared with the general binary deserializer directly, without
            // going through a file or a table.
            object? read = VarnokFramework.Data.SerializeHelper.DeserializeBinary(new MemoryStream(input));

            // Flattens a package to one string for comparison. A null array counts as an empty one
            // and a null asset as an empty name, so such packages can be compared without
            // throwing.
            var shown = (AssetDataPackage.SerializeData d) => string.Join("|", [d.key, d.buildTime, .. d.abUnitArray?.Select(u => u.abName + ":" + u.md5) ?? [], .. d.assetDataArray?.Select(a => a?.assetName) ?? []]);
            Assert.Equal(shown((AssetDataPackage.SerializeData)read!), shown(ahead));
        });
    }

    /// <summary>
    /// Reduces a configuration to the four compared values, in invariant format so the machine's
    /// culture has no influence. Any other type is compared by its name alone, and null becomes
    /// "null".
    /// </summary>
    private static string Shown(object? config) => config is AppConfig c
        ? FormattableString.Invariant($"{c.appMode} {c.loadInEditor} {c.logLevel} {c.MaxLv}")
        : config?.GetType().Name ?? "null";
}
