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
        File.WriteAllText(Path.Combine(config, "NetConfig.json"), """{ "$config": "NetConfig", "geoHost": "https://asset", "geoKey": "assetKey", "resWebUrl": "https://asset/res/" }""");
        NetConfig.ClearOverrides();
        Environment.SetEnvironmentVariable("NONOGRAM_NET_GEOKEY", "envKey");
        Environment.SetEnvironmentVariable("NONOGRAM_NET_RESWEBURL", "https://env/res/");
        try
        {
            Assert.True(NetConfig.SetOverride("resWebUrl", "https://cli/res/"));
            Assert.False(NetConfig.SetOverride("noSuchField", "x"));
            Assert.False(NetConfig.SetOverride("maxReplyBytes", "-3"));

            NetConfig loaded = NetConfig.Load();
            Assert.Equal(("https://asset", "envKey", "https://cli/res/"), (loaded.geoHost, loaded.geoKey, loaded.resWebUrl));
        }
        finally
        {
            Environment.SetEnvironmentVariable("NONOGRAM_NET_GEOKEY", null);
            Environment.SetEnvironmentVariable("NONOGRAM_NET_RESWEBURL", null);
            NetConfig.ClearOverrides();
        }
    }

    [Fact]
    public void TheShippedAssetReadsAndLeavesTheLookupOff()
    {
        string root = AppContext.BaseDirectory;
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
        Assert.Equal(string.Empty, LocationMgr.m_QueryUrl);
    }
}
