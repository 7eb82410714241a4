/*
 * Checks the queue of ResDownloader and the way a finished download replaces a file on disk. Tests
 * put small files into a site folder served by the local server, add FakeTask objects to the
 * downloader singleton, and step frames until the tasks have reported their results. The list
 * named done records the order in which they finish, and the server's request list shows what was
 * really fetched.
 */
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
        // The downloader is a process-wide singleton, so tasks left by an earlier test would
        // otherwise still be in its queue.
        ResDownloader.ResetInstance();
    }

    public void Dispose() => m_net.Dispose();

    [Fact]
    public void TasksAddedWhileBusyStartNewestFirst()
    {
        List<string> done = [];
        // The first task starts at once because nothing else is running; the other two wait, and
        // the later one is taken first. That gives one, three, two.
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
        // The flag changes after the task was queued, so it must be looked at when the task's turn
        // comes. The task still gets its callback, with false, so its owner is not left waiting.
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
        // A second removal finds nothing and says so by returning false.
        Assert.False(ResDownloader.S.RemoveDownloadTask(removed));
        m_net.Pump(() => done.Count == 1);
        // A few more frames give a wrongly kept task the chance to send its request before the
        // list is checked.
        m_net.Host.Host.StepFrames(5);
        Assert.Equal(["/res/one"], m_net.Server.Requests);
    }

    [Fact]
    public void AReplyWithoutALengthThatKeepsComingIsNotCutByTheInactivityTimeOut()
    {
        byte[] body = new byte[2048];
        new Random(5).NextBytes(body);
        File.WriteAllBytes(Path.Combine(m_site, "long"), body);
        m_net.Server.SetFileFault("long", DevServer.Fault.SlowChunked);
        m_net.Server.TrickleBytes = 64;
        using var gate = new SemaphoreSlim(0);
        m_net.Server.PieceGate = gate;
        List<string> done = [];
        FakeTask task = Add("long", done);

        // Each piece is let out only after the downloader has seen the one before, and each costs
        // three seconds of the clock: 32 pieces take far longer than the time-out, none alone does.
        long seen = 0;
        // Lets the first piece out. Without it the byte count would never rise, and the loop
        // below, which releases a piece only after a rise, would wait for nothing.
        gate.Release();
        m_net.Pump(() =>
        {
            long now = WWWDownloader.S!.alreadyDownloadBytes;
            // A frame without new bytes neither moves the clock nor frees a piece, so no gap
            // between pieces exceeds three seconds. In all, 2048 / 64 = 32 pieces take about 96
            // seconds.
            if (now > seen)
            {
                seen = now;
                m_net.Clock.Advance(TimeSpan.FromSeconds(3));
                gate.Release();
            }

            return done.Count == 1;
        });

        Assert.True(task.result);
        Assert.Equal(body, File.ReadAllBytes(task.localResPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCheckAndWriteRunOffTheMainThreadAndReplaceTheFileOnlyWhenItPasses(bool passes)
    {
        int main = Environment.CurrentManagedThreadId;
        int? checkedOn = null;
        string? seenDuringCheck = null;
        List<string> done = [];
        string target = Path.Combine(m_net.Host.DataDir, "got", "one");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "installed");
        var task = new FakeTask(m_net.Server.BaseUrl + "/res/one", target, r => done.Add("one"), raw =>
        {
            checkedOn = Environment.CurrentManagedThreadId;
            // Reads the target while the check runs: the old content must still be there, because
            // the new bytes may replace it only after the check passes.
            seenDuringCheck = File.ReadAllText(target);
            return passes;
        });
        ResDownloader.S.AddDownloadTask(task);
        m_net.Pump(() => done.Count == 1);

        Assert.NotEqual(main, checkedOn);
        Assert.Equal("installed", seenDuringCheck);
        Assert.Equal(passes, task.result);
        Assert.Equal(passes ? "one" : "installed", File.ReadAllText(target));
        // The temporary file must be gone after either outcome, whether it was moved into place or
        // dropped.
        Assert.False(File.Exists(target + WWWDownloader.TEMP_SUFFIX));
    }

    private FakeTask Add(string name, List<string> done)
    {
        var task = new FakeTask(m_net.Server.BaseUrl + "/res/" + name, Path.Combine(m_net.Host.DataDir, "got", name), r => done.Add(name));
        ResDownloader.S.AddDownloadTask(task);
        return task;
    }

    /// <summary>
    /// A download task that records its outcome. The result stays null until the downloader
    /// reports, which tells "not called yet" from a failure, and without a check function it
    /// accepts any content.
    /// </summary>
    private sealed class FakeTask(string url, string localResPath, Action<bool> finished, Func<byte[], bool>? check = null) : IDownloadTask
    {
        public string localResPath { get; } = localResPath;

        public bool needDownload { get; set; } = true;

        public string url { get; } = url;

        /// <summary>
        /// A fixed figure that does not match all bodies; the download of 2048 bytes succeeds with
        /// it.
        /// </summary>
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
            // Stored before the callback runs, so code reached from there can already read it.
            result = ok;
            finished(ok);
        }

        public bool OnValidCheck(byte[] raw) => check is null || check(raw);
    }
}
