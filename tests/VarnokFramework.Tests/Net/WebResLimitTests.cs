/*
 * Loads web texts and images through ResLoader from a local server that stays silent or sends too
 * much, and checks that such loads end as failures. The constructor lays out the served files, and
 * the tests move the manual clock while they wait, so time-outs pass without real delay.
 */
using DevServer;
using VarnokFramework.Net;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

/// <summary>Web texts and images have the network's time-out and reply limit, so they cannot hold the registry's load slots for good.</summary>
public sealed class WebResLimitTests : IDisposable
{
    private readonly NetWorld m_net = new();

    public WebResLimitTests()
    {
        string site = Path.Combine(m_net.Host.DataDir, "site");
        Directory.CreateDirectory(site);
        File.WriteAllText(Path.Combine(site, "silent.txt"), "never sent");
        // One ASCII character, and so one byte, more than the reply limit.
        File.WriteAllText(Path.Combine(site, "huge.txt"), new string('x', NetConfig.Current.maxReplyBytes + 1));
        File.WriteAllText(Path.Combine(site, "small.txt"), "small");
        m_net.Server.ResRoot = site;
        // The file exists, but the fault keeps the server from answering for it.
        m_net.Server.SetFileFault("silent.txt", Fault.Timeout);
    }

    public void Dispose() => m_net.Dispose();

    [Theory]
    [InlineData("NetText:", "silent.txt")]
    [InlineData("NetImage:", "silent.txt")]
    [InlineData("NetText:", "huge.txt")]
    public void ASilentServerOrAnEndlessReplyFailsTheLoad(string prefix, string file)
    {
        string name = prefix + m_net.Server.BaseUrl + "/res/" + file;
        ResLoader loader = ResLoader.Allocate("limits", null);
        bool finished = false;
        loader.Add2Load(name, null, true);
        loader.LoadAsync(() => finished = true);
        m_net.Pump(() =>
        {
            // One second of clock time per frame brings the time-out within a few frames; without
            // it the silent requests would never end.
            m_net.Clock.Advance(TimeSpan.FromSeconds(1));
            return finished;
        });

        // After a failure the resource is still registered, but back in its waiting state.
        Assert.Equal(eResState.kWaiting, ResMgr.S!.GetRes(name, false)!.resState);
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("Res:" + m_net.Server.BaseUrl, StringComparison.Ordinal));
        loader.Recycle2Cache();
    }

    [Fact]
    public void EightSilentRequestsDoNotKeepANinthLoadWaitingForGood()
    {
        ResLoader loader = ResLoader.Allocate("slots", null);
        for (int i = 0; i < 8; i++)
        {
            // The number after "?" gives each request a name of its own; equal names would be one
            // resource and would not fill eight slots.
            loader.Add2Load("NetText:" + m_net.Server.BaseUrl + "/res/silent.txt?" + i, null, true);
        }

        string small = "NetText:" + m_net.Server.BaseUrl + "/res/small.txt";
        loader.Add2Load(small, null, true);
        bool finished = false;
        loader.LoadAsync(() => finished = true);
        m_net.Pump(() =>
        {
            m_net.Clock.Advance(TimeSpan.FromSeconds(1));
            return finished;
        });

        // The ninth text can be loaded only once a silent request has timed out and given up its
        // slot.
        Assert.Equal("small", ResMgr.S!.GetRes(small, false)!.rawAsset);
        loader.Recycle2Cache();
    }
}
