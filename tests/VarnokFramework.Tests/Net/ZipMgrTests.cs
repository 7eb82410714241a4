/*
 * Drives ZipMgr with archives built on disk and checks that unpacking is all or nothing. Each test
 * starts with a target folder holding old.txt; a good archive must replace that folder whole,
 * while a refused or damaged one must leave it as it was. Most tests build an archive with Zip and
 * pass it to the UnZip helper, which pumps the NetWorld until a callback reports an end. The fuzz
 * test instead runs a ZipWorker directly.
 */
using System.IO.Compression;
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

public sealed class ZipMgrTests : IDisposable
{
    private readonly NetWorld m_net = new();
    private readonly string m_target;

    public ZipMgrTests()
    {
        // The target is the one folder under Res, so counting the folders there later shows
        // whether a working folder was left behind.
        m_target = Path.Combine(m_net.Host.DataDir, "Res", "pk");
        Directory.CreateDirectory(m_target);
        // The marker file: gone after a full replacement, still reading "old" after a refusal.
        File.WriteAllText(Path.Combine(m_target, "old.txt"), "old");
    }

    public void Dispose() => m_net.Dispose();

    [Fact]
    public void EveryEntryIsExtractedAndTheFolderIsReplacedWhole()
    {
        string zip = Zip(("a.txt", "A"), ("sub/b.txt", "B"));
        (bool finished, string? error, List<float> progress) = UnZip(zip);

        Assert.True(finished);
        Assert.Null(error);
        Assert.Equal("A", File.ReadAllText(Path.Combine(m_target, "a.txt")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(m_target, "sub", "b.txt")));
        Assert.False(File.Exists(Path.Combine(m_target, "old.txt")));
        Assert.Equal(1f, progress[^1]);
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(m_target)!));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("/abs.txt")]
    [InlineData("C:/drive.txt")]
    [InlineData("..\\back.txt")]
    public void AnEntryLeavingItsFolderRefusesTheArchiveAndKeepsTheOldContent(string entry)
    {
        // The good entry comes first, so a missing fine.txt later proves that nothing was unpacked
        // into the target before the bad entry was met.
        string zip = Zip(("fine.txt", "ok"), (entry, "bad"));
        (bool finished, string? error, _) = UnZip(zip);

        Assert.False(finished);
        Assert.Contains("leaves its folder", error, StringComparison.Ordinal);
        Assert.Contains(m_net.Log.Errors, e => e.Contains(entry, StringComparison.Ordinal) && e.Contains(zip, StringComparison.Ordinal));
        Assert.Equal("old", File.ReadAllText(Path.Combine(m_target, "old.txt")));
        Assert.False(File.Exists(Path.Combine(m_target, "fine.txt")));
        // From Res/pk both "../escape.txt" and "sub/../../escape.txt" resolve to this path.
        Assert.False(File.Exists(Path.Combine(m_net.Host.DataDir, "Res", "escape.txt")));
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(m_target)!));
    }

    [Fact]
    public void ALinkEntryIsRefused()
    {
        string zip = Path.Combine(m_net.Host.DataDir, "link.zip");
        // The block must close before UnZip, because the zip directory is written only when the
        // archive is disposed.
        using (ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            ZipArchiveEntry link = archive.CreateEntry("link");
            // The upper 16 bits carry the Unix mode: 0xA1FF is octal 120777, a symbolic link. The
            // constant exceeds int.MaxValue, hence unchecked.
            link.ExternalAttributes = unchecked((int)0xA1FF0000);
            using StreamWriter w = new(link.Open());
            w.Write("/etc/passwd");
        }

        (bool finished, string? error, _) = UnZip(zip);
        Assert.False(finished);
        Assert.NotNull(error);
        Assert.Equal("old", File.ReadAllText(Path.Combine(m_target, "old.txt")));
    }

    [Fact]
    public void ACutArchiveLeavesTheOldContent()
    {
        string zip = Zip(("a.txt", new string('x', 50_000)), ("b.txt", "B"));
        byte[] bytes = File.ReadAllBytes(zip);
        // A zip keeps its directory at the end, so half the file has lost it.
        File.WriteAllBytes(zip, bytes[..(bytes.Length / 2)]);

        (bool finished, string? error, _) = UnZip(zip);
        Assert.False(finished);
        Assert.NotNull(error);
        Assert.Equal("old", File.ReadAllText(Path.Combine(m_target, "old.txt")));
    }

    [Fact]
    public void ASingleEmptyEntryReportsFullProgress()
    {
        (bool finished, _, List<float> progress) = UnZip(Zip(("empty.txt", string.Empty)));
        // With zero bytes to unpack, a plain done/total ratio would be 0/0, yet the last report
        // must still be 1.
        Assert.True(finished);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void FuzzedArchivesOnlyFailCleanly()
    {
        byte[][] samples = [File.ReadAllBytes(Zip(("a.txt", "A"), ("sub/b.txt", "B")))];
        string file = Path.Combine(m_net.Host.DataDir, "fuzz.zip");
        Fuzz.Run(samples, 300, 5150, bytes =>
        {
            File.WriteAllBytes(file, bytes);
            var worker = new ZipMgr.ZipWorker(file, m_target, null, null, null);
            worker.Run();
            // isFinish means that the run has ended, not that it succeeded, so it must be true for
            // broken input too. An exception from Run would fail the test.
            Assert.True(worker.isFinish);
        });
    }

    private (bool Finished, string? Error, List<float> Progress) UnZip(string zip)
    {
        bool finished = false;
        string? error = null;
        List<float> progress = [];
        ZipMgr.S!.UnZip(zip, m_target, (_, _) => finished = true, (_, _, e) => error = e, (_, _, p) => progress.Add(p));
        // Waits for either outcome; the callbacks set the locals that this condition reads.
        m_net.Pump(() => finished || error is not null);
        // The worker count is read only after two more frames, and must then be back to zero.
        m_net.Host.Host.StepFrames(2);
        Assert.Equal(0, ZipMgr.S!.workerCount);
        return (finished, error, progress);
    }

    private string Zip(params (string Name, string Text)[] entries)
    {
        string zip = Path.Combine(m_net.Host.DataDir, Guid.NewGuid().ToString("N") + ".zip");
        using ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        foreach ((string name, string text) in entries)
        {
            using Stream s = archive.CreateEntry(name).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }

        // The archive is disposed on return, so the file is complete once the caller has its path.
        return zip;
    }
}
