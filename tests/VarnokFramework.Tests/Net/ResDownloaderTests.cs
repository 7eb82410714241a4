using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

public sealed class ResDownloaderTests : IDisposable
{
    private readonly NetWorld m_net = new();
    private readonly string m_site;

    public ResDownloaderTests()
    {
        m_site = Path.Combine(m_net.Host.DataDir, "site");
        Directory.CreateDirectory(m_site);
        foreach (string name in new[] { "one", "two", "three" })
        {
            File.WriteAllText(Path.Combine(m_site, name), name);
        }

        m_net.Server.ResRoot = m_site;
        ResDownloader.ResetInstance();
    }

    public void Dispose() => m_net.Dispose();

    [Fact]
    public void TasksAddedWhileBusyStartNewestFirst()
    {
        List<string> done = [];
        FakeTask one = Add("one", done), two = Add("two", done), three = Add("three", done);
        m_net.Pump(() => done.Count == 3);

        Assert.Equal(["one", "three", "two"], done);
        Assert.Equal(["/res/one", "/res/three", "/res/two"], m_net.Server.Requests);
        Assert.Equal("two", File.ReadAllText(two.localResPath));
        Assert.False(ResDownloader.S.HasDownloadTask(one));
    }

    [Fact]
    public void ATaskNoLongerWantedIsToldFalseWithoutADownload()
    {
        List<string> done = [];
        Add("one", done);
        FakeTask unwanted = Add("two", done);
        unwanted.needDownload = false;
        m_net.Pump(() => done.Count == 2);

        Assert.False(unwanted.result);
        Assert.DoesNotContain("/res/two", m_net.Server.Requests);
    }

    [Fact]
    public void ARemovedTaskIsNotDownloaded()
    {
        List<string> done = [];
        Add("one", done);
        FakeTask removed = Add("two", done);
        Assert.True(ResDownloader.S.RemoveDownloadTask(removed));
        Assert.False(ResDownloader.S.RemoveDownloadTask(removed));
        m_net.Pump(() => done.Count == 1);
        m_net.Host.Host.StepFrames(5);
        Assert.Equal(["/res/one"], m_net.Server.Requests);
    }

    private FakeTask Add(string name, List<string> done)
    {
        var task = new FakeTask(m_net.Server.BaseUrl + "/res/" + name, Path.Combine(m_net.Host.DataDir, "got", name), r => done.Add(name));
        ResDownloader.S.AddDownloadTask(task);
        return task;
    }

    private sealed class FakeTask(string url, string localResPath, Action<bool> finished) : IDownloadTask
    {
        public string localResPath { get; } = localResPath;

        public bool needDownload { get; set; } = true;

        public string url { get; } = url;

        public int fileSize => 3;

        public bool logError => true;

        public bool? result { get; private set; }

        public void SetDownloadProgress(int totalSize, int download)
        {
        }

        public void DeleteOldResFile()
        {
        }

        public void OnDownLoadResult(bool ok)
        {
            result = ok;
            finished(ok);
        }

        public bool OnValidCheck(byte[] raw) => true;
    }
}
