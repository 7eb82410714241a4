/*
 * Checks how the network settings are put together from a JSON asset, environment variables and
 * command-line overrides, and what is left when the asset is damaged. A test prepares an assets
 * folder under a TestHost, clears the static overrides, then reads NetConfig through Load or
 * Current. Two tests go on to UseSettings, which runs the code that consumes the values, so a null
 * that slipped through would surface there as an exception. Overrides and environment variables
 * belong to the whole process, so a test that sets them has to undo them.
 */
using MainGame;
using Nonogram.Testing;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

public sealed class NetConfigTests
{
    [Fact]
    public void TheAssetThenTheEnvironmentThenTheCommandLineDecide()
    {
        using var host = new TestHost();
        string config = Path.Combine(host.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(config);
        // The asset names all three fields, the environment two of them and the command line one,
        // so the expected triple shows one winner per layer: geoHost from the asset, geoKey from
        // the environment, resWebUrl from the override although the environment sets it too.
        File.WriteAllText(Path.Combine(config, "NetConfig.json"), """{ "$config": "NetConfig", "geoHost": "https://asset", "geoKey": "assetKey", "resWebUrl": "https://asset/res/" }""");
        NetConfig.ClearOverrides();
        Environment.SetEnvironmentVariable("NONOGRAM_NET_GEOKEY", "envKey");
        Environment.SetEnvironmentVariable("NONOGRAM_NET_RESWEBURL", "https://env/res/");
        try
        {
            Assert.True(NetConfig.SetOverride("resWebUrl", "https://cli/res/"));
            // An unknown field and a negative size are refused through the return value, not by an
            // exception.
            Assert.False(NetConfig.SetOverride("noSuchField", "x"));
            Assert.False(NetConfig.SetOverride("maxReplyBytes", "-3"));

            NetConfig loaded = NetConfig.Load();
            Assert.Equal(("https://asset", "envKey", "https://cli/res/"), (loaded.geoHost, loaded.geoKey, loaded.resWebUrl));
        }
        finally
        {
            // A null value deletes the variable; left in place, it would outrank the asset in
            // later tests of this process.
            Environment.SetEnvironmentVariable("NONOGRAM_NET_GEOKEY", null);
            Environment.SetEnvironmentVariable("NONOGRAM_NET_RESWEBURL", null);
            NetConfig.ClearOverrides();
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Both files are written before the
    /// settings are read, and the overrides are cleared so that a value from an earlier test cannot
    /// hide the one in the asset. The release flag picks which server and key pair the build mode
    /// selects.
    /// </summary>
    private static TestHost WithAsset(byte[] netConfig, bool release = true)
    {
        var host = new TestHost();
        string config = Path.Combine(host.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(config);
        File.WriteAllBytes(Path.Combine(config, "NetConfig.json"), netConfig);
        File.WriteAllText(Path.Combine(config, "AppConfig.json"), $$"""{ "$config": "AppConfig", "appMode": "{{(release ? "ReleaseMode" : "DebugMode")}}" }""");
        NetConfig.ClearOverrides();
        return host;
    }

    /// <summary>What the readers of the settings do with them: the geolocation address and a signed server address.</summary>
    private static void UseSettings()
    {
        _ = LocationMgr.m_QueryUrl;
        _ = PlinkettNetHelper.GetRequestUrl(PlinkettNetHelper.serverTimeApi, null, PlinkettNetHelper.urlKey);
        // Taking the lengths dereferences both strings, so a null in either would throw here.
        _ = PlinkettNetHelper.encryptKey.Length + PlinkettNetHelper.remoteUrl.Length;
    }

    /// <summary>
    /// A null geoHost gives an empty query address, while a null geoKey still gives the full
    /// address with nothing after "key=". The third row has no geoHost at all, hence its empty
    /// address.
    /// </summary>
    [Theory]
    [InlineData("geoHost", """{ "$config": "NetConfig", "geoHost": null, "geoKey": "kept" }""", "")]
    [InlineData("geoKey", """{ "$config": "NetConfig", "geoHost": "https://geo.example", "geoKey": null }""", "https://geo.example/json/?key=")]
    [InlineData("m_Urlkey", """{ "$config": "NetConfig", "geoKey": "kept", "m_RemoteUrl": "https://server.example", "m_Urlkey": null }""", "")]
    public void A_null_text_setting_is_a_bad_value_logged_and_left_at_its_default(string field, string json, string queryUrl)
    {
        using TestHost host = WithAsset(System.Text.Encoding.UTF8.GetBytes(json));
        using var log = new LogCapture();

        NetConfig loaded = NetConfig.Current;

        Assert.Equal($"Configuration 'Config/NetConfig': {field} is null, a bad value; the default is kept", Assert.Single(log.Errors));
        Assert.Equal(string.Empty, field switch { "geoHost" => loaded.geoHost, "geoKey" => loaded.geoKey, _ => loaded.m_Urlkey });
        // In the geoKey row this field is the null one; in the others it keeps the asset's value,
        // which shows that one bad field does not cost its neighbours.
        Assert.Equal(field == "geoKey" ? string.Empty : "kept", loaded.geoKey);
        Assert.Equal(queryUrl, LocationMgr.m_QueryUrl);
        UseSettings();
    }

    [Fact]
    public void An_asset_without_its_config_member_is_logged_by_name_and_the_defaults_serve()
    {
        using TestHost host = WithAsset("""{ "geoHost": "https://geo.example", "maxReplyBytes": 5 }"""u8.ToArray());
        using var log = new LogCapture();

        NetConfig loaded = NetConfig.Load();

        Assert.StartsWith("Configuration 'Config/NetConfig': not a JSON object with a \"$config\" member", Assert.Single(log.Errors), StringComparison.Ordinal);
        // The asset's host and its limit of 5 are both ignored; 1 << 20, or 1048576, is the
        // default limit.
        Assert.Equal((string.Empty, 1 << 20), (loaded.geoHost, loaded.maxReplyBytes));
    }

    [Fact]
    public void Mutated_settings_read_or_fall_back_to_the_defaults_and_never_hand_out_a_null()
    {
        using var quiet = new LogCapture();
        byte[][] samples =
        [
            File.ReadAllBytes(Path.Combine(Shell.Repository.Assets, "Resources", "Config", "NetConfig.json")),
            """{ "$config": "NetConfig", "geoHost": "https://geo.example", "geoKey": "Abc123", "m_RemoteUrl": "https://server.example", "m_Urlkey": "0123456789abcdefABCDEF0123456789" }"""u8.ToArray(),
        ];

        // A host of its own per input: each host reads its settings once.
        Fuzz.Run(samples, 300, 4111, input =>
        {
            using TestHost host = WithAsset(input, release: input.Length % 2 == 0);
            NetConfig loaded = NetConfig.Current;
            string?[] texts = [loaded.geoHost, loaded.geoKey, loaded.m_RemoteUrlTest, loaded.m_RemoteUrl, loaded.m_UrlKeyTest, loaded.m_Urlkey, loaded.m_EncryptKeyTest, loaded.m_EncryptKey, loaded.serverIv, loaded.resWebUrl, loaded.zipWebUrl];
            if (Array.IndexOf(texts, null) >= 0)
            {
                throw new InvalidOperationException("a setting is null");
            }

            UseSettings();
        });
    }

    [Fact]
    public void TheShippedAssetReadsAndLeavesTheLookupOff()
    {
        string root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution file. Outside such a
        // tree GetDirectoryName ends in null at the root, and Path.Combine then throws instead of
        // looping.
        while (!File.Exists(Path.Combine(root, "Nonogram.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }

        using var host = new TestHost(assetsDir: Path.Combine(root, "assets"));
        NetConfig.ClearOverrides();
        NetConfig loaded = NetConfig.Load();
        Assert.Equal(string.Empty, loaded.geoHost);
        Assert.Equal(16, loaded.serverIv.Length);
        Assert.Equal(15, loaded.m_UrlKeyTest.Length);
        // The empty geoHost makes the query address empty too, and that is how the lookup is off.
        Assert.Equal(string.Empty, LocationMgr.m_QueryUrl);
    }
}
