/*
 * Checks how AppConfig is loaded from its JSON resource: once per host, with defaults for absent
 * members, and as null with one logged error when the file is missing or wrong. WithConfig
 * prepares a host and writes the file, and the first access to AppConfig.S then does the loading.
 * InitAppConfig is a separate step that puts the configured level into the global log. The last
 * test runs mutated files through the type reader and through the loader.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Config;

namespace VarnokFramework.Tests.Shell;

/// <summary>The build's configuration asset: read once, defaults, a missing asset and the log level it installs.</summary>
public sealed class AppConfigTests
{
    /// <summary>
    /// Null leaves the host without the file and its folder; an empty string creates both, with
    /// nothing in the file.
    /// </summary>
    private static TestHost WithConfig(string? json)
    {
        var t = new TestHost();
        if (json is not null)
        {
            string dir = Path.Combine(t.AssetsDir, "Resources", "Config");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "AppConfig.json"), json);
        }

        return t;
    }

    [Fact]
    public void Reading_it_twice_loads_the_asset_once_and_reads_every_field()
    {
        using TestHost t = WithConfig("""{ "$config": "AppConfig", "appMode": "DebugMode", "loadInEditor": true, "logLevel": 2, "MaxLv": 7 }""");
        using var log = new LogCapture();

        AppConfig first = AppConfig.S!;
        AppConfig second = AppConfig.S!;

        // The same instance and a single "load finish" line together show that the second access
        // did not load again.
        Assert.Same(first, second);
        Assert.Single(log.Texts(LogKind.Info), "app config load finish");
        // Enum members may be given by name or by number: appMode comes from "DebugMode" and
        // logLevel from 2, which is Error.
        Assert.Equal((AppConfig.APP_MODE.DebugMode, true, Log.LogLevel.Error, 7), (first.appMode, first.loadInEditor, first.logLevel, first.MaxLv));
    }

    [Fact]
    public void A_second_host_reads_its_own_asset()
    {
        using (WithConfig("""{ "$config": "AppConfig", "MaxLv": 3 }"""))
        {
            // The first host ends with this block. If the instance outlived it, the check below
            // would see 3 instead of 9.
            Assert.Equal(3, AppConfig.S!.MaxLv);
        }

        using TestHost t = WithConfig("""{ "$config": "AppConfig", "appMode": 1, "MaxLv": 9 }""");
        // The file has no logLevel, so it stays at its default, Max; appMode 1 reads as
        // ReleaseMode.
        Assert.Equal((AppConfig.APP_MODE.ReleaseMode, 9, Log.LogLevel.Max), (AppConfig.S!.appMode, AppConfig.S.MaxLv, AppConfig.S.logLevel));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_leaves_nothing()
    {
        using TestHost t = WithConfig(null);
        using var log = new LogCapture();

        Assert.Null(AppConfig.S);
        Assert.Equal("Not Find App Config:Config/AppConfig, Please Create First", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The rows are a missing "$config", an array in place of an object, the name of another type,
    /// an escape with half a surrogate pair, and a text where a number belongs. The last two give
    /// only the start of the message, which is all that is compared.
    /// </summary>
    [Theory]
    [InlineData("""{ "appMode": "DebugMode", "MaxLv": 7 }""", "Configuration 'Config/AppConfig': not a JSON object with a \"$config\" member")]
    [InlineData("""[ { "$config": "AppConfig" } ]""", "Configuration 'Config/AppConfig': not a JSON object with a \"$config\" member")]
    [InlineData("""{ "$config": "NetConfig", "MaxLv": 7 }""", "Configuration 'Config/AppConfig': its \"$config\" names a NetConfig, not a AppConfig")]
    [InlineData("""{"\uDC00config":1}""", "Configuration 'Config/AppConfig': ")]
    [InlineData("""{ "$config": "AppConfig", "MaxLv": "many" }""", "Configuration 'Config/AppConfig': ")]
    public void A_file_that_is_no_AppConfig_configuration_is_logged_with_its_name_and_why(string json, string error)
    {
        using TestHost t = WithConfig(json);
        using var log = new LogCapture();

        Assert.Null(AppConfig.S);

        Assert.StartsWith(error, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Init_installs_the_configured_log_level()
    {
        using TestHost t = WithConfig("""{ "$config": "AppConfig", "logLevel": "Warning" }""");
        // The level is static and outlives the host, so it is put back in the finally block;
        // otherwise later tests would run at Warning.
        Log.LogLevel before = Log.Level;
        try
        {
            using var log = new LogCapture();
            AppConfig.S!.InitAppConfig();
            Assert.Equal(Log.LogLevel.Warning, Log.Level);
            // This line is of the Info kind and is still captured, although the level is Warning
            // once Init returns.
            Assert.Contains("[AppConfig] init", log.Texts(LogKind.Info));
        }
        finally
        {
            Log.Level = before;
        }
    }

    [Fact]
    public void Mutated_configurations_read_or_are_refused_without_an_error_escaping()
    {
        using TestHost t = WithConfig(null);
        using var quiet = new LogCapture();
        // One sample sets each field and the other is the configuration from the repository, so
        // mutations start from both.
        byte[][] samples =
        [
            System.Text.Encoding.UTF8.GetBytes("""{ "$config": "AppConfig", "appMode": "DebugMode", "loadInEditor": true, "logLevel": 2, "MaxLv": 7 }"""),
            File.ReadAllBytes(Path.Combine(Repository.Assets, "Resources", "Config", "AppConfig.json")),
        ];
        // Reads the bytes directly, with no file and no cached instance, so one host can serve all
        // the inputs.
        Fuzz.Run(samples, 400, 17, input => ConfigTypes.Read(input, "AppConfig.json", BuiltinAssets.For(t.World)));

        // The same through the loader the game calls, on a host of its own per input (a host keeps what it has read).
        Fuzz.Run(samples, 200, 18, input =>
        {
            using TestHost each = WithConfig("");
            // The host was prepared with an empty file so that the folder exists; the mutated
            // bytes then replace it.
            File.WriteAllBytes(Path.Combine(each.AssetsDir, "Resources", "Config", "AppConfig.json"), input);
            // Null is a valid outcome and is dropped; only an exception fails the input.
            _ = AppConfig.LoadInstance();
        });
    }
}
