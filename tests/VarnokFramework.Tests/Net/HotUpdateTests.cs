using System.Security.Cryptography;
using DevServer;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

public sealed class HotUpdateTests : IDisposable
{
    private const long OldTicks = 638_000_000_000_000_000;
    private const long NewTicks = OldTicks + 10_000_000;

    private readonly string m_root = Path.Combine(Path.GetTempPath(), "nonogram-hotupdate-" + Guid.NewGuid().ToString("N"));
    private readonly string m_site;
    private readonly NetWorld m_net;
    private readonly ResPackage m_package = new("pk", "export_bundles/");

    public HotUpdateTests()
    {
        (string local, string site) = HotUpdateSite.BuildPair(m_root, "pk", 3, 4096, [1, 2], OldTicks, NewTicks, TextWriter.Null)
            ?? throw new InvalidOperationException("the fixture archives did not build");
        m_site = site;
        m_net = new NetWorld(local);
        m_net.Server.ResRoot = site;
        FileMgr.ResetInstance();
        ResDownloader.ResetInstance();
        Mgr = ResUpdateMgr.ResetInstance();
        ResMgr.S!.Init();
        Mgr.AddPackage(m_package, null);
    }

    private ResUpdateMgr Mgr { get; }

    private ResPackageHandler Handler => Mgr.handlers[0];

    public void Dispose()
    {
        m_net.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    [Fact]
    public void OnlyTheNewerArchivesAreDownloadedAndTheNewTableIsUsedAtTheNextStart()
    {
        Assert.True(Check());
        Assert.Equal(["pk/a1", "pk/a2"], Handler.needUpdateFileList.Select(u => u.abName).Order());

        Assert.True(Update());
        Assert.Equal(0, Requests("pk/a0"));
        Assert.Equal((1, 1), (Requests("pk/a1"), Requests("pk/a2")));
        Assert.Equal(SiteMd5("pk/a1"), FileMd5(PathHelper.persistentDataPath4Res + "export_bundles/pk/a1"));
        Assert.False(File.Exists(new ResUpdateRecord(m_package).recordFilePath));
        Assert.True(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));

        ResMgr.S!.ReloadABTable();
        Assert.Equal(SiteMd5("pk/a2"), AssetDataTable.S.GetABUnit("pk/a2")!.md5);
        Assert.Equal(PathHelper.persistentDataPath4Res + "export_bundles/pk/a2", PathHelper.AssetsBundleName2Path("pk/a2"));
        Assert.False(Check());
    }

    [Fact]
    public void AnInterruptedUpdateDoesNotFetchFinishedArchivesAgain()
    {
        m_net.Server.SetFileFault("export_bundles/pk/a1", Fault.NotFound);
        Check();
        Assert.False(Update());
        Assert.Equal(1 + ResPackageHandler.MAX_RETRY_BATCHES, Requests("pk/a1"));
        Assert.Equal(1, Requests("pk/a2"));
        Assert.True(File.Exists(new ResUpdateRecord(m_package).recordFilePath));
        Assert.False(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));

        m_net.Server.SetFileFault("export_bundles/pk/a1", Fault.None);
        ResUpdateMgr next = ResUpdateMgr.ResetInstance();
        next.AddPackage(m_package, null);
        bool? needs = null;
        next.CheckUpdate(n => needs = n);
        m_net.Pump(() => needs is not null);
        Assert.Equal(["pk/a1"], next.handlers[0].needUpdateFileList.Select(u => u.abName));
        bool? done = null;
        next.StartUpdate(r => done = r);
        m_net.Pump(() => done is not null);
        Assert.True(done);
        Assert.Equal(1, Requests("pk/a2"));
    }

    [Theory]
    [InlineData(Fault.ChangedMd5)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.ErrorStatus)]
    [InlineData(Fault.Timeout)]
    public void AnArchiveThatNeverArrivesWholeFailsTheUpdateAfterBoundedRetries(Fault fault)
    {
        string installed = PathHelper.AssetsBundleName2Path("pk/a2");
        string before = FileMd5(installed);
        m_net.Server.SetFileFault("export_bundles/pk/a2", fault);
        Check();

        Assert.False(Update());
        Assert.Equal(1 + ResPackageHandler.MAX_RETRY_BATCHES, Requests("pk/a2"));
        Assert.Equal(before, FileMd5(PathHelper.AssetsBundleName2Path("pk/a2")));
        Assert.False(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("Update Res Failed:HotUpdateRes:pk/a2", StringComparison.Ordinal));
        if (fault == Fault.ChangedMd5)
        {
            Assert.Contains(m_net.Log.Errors, e => e.Contains("differs from the table's", StringComparison.Ordinal) && e.Contains("pk/a2", StringComparison.Ordinal));
        }

        if (fault == Fault.Timeout)
        {
            Assert.Contains(m_net.Log.Entries, e => e.Text == "ResDownloader: Downloading Error:TimeOut");
        }
    }

    [Fact]
    public void ASlowTrickleStillArrives()
    {
        m_net.Server.ResFault = Fault.SlowTrickle;
        Assert.True(Check());
        Assert.True(Update());
    }

    [Theory]
    [InlineData(Fault.NotFound, "Download remote abConfig File Failed.")]
    [InlineData(Fault.Garbage, "remote table unreadable:")]
    [InlineData(Fault.Truncated, "Download remote abConfig File Failed.")]
    public void ABadRemoteTableChangesNothing(Fault fault, string line)
    {
        m_net.Server.SetFileFault(m_package.configFile, fault);
        Assert.False(Check());
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith(line, StringComparison.Ordinal));
        Assert.True(Update());
        Assert.Equal(0, Requests("pk/a1"));
    }

    [Fact]
    public void ABlackListedArchiveNeverEntersTheList()
    {
        m_package.updateBlackList = ["pk/a2"];
        Check();
        Assert.Equal(["pk/a1"], Handler.needUpdateFileList.Select(u => u.abName));
    }

    [Fact]
    public void ACheckOrUpdateWhileOneRunsIsIgnored()
    {
        int first = 0, second = 0;
        Mgr.CheckUpdate(_ => first++);
        Mgr.CheckUpdate(_ => second++);
        Mgr.StartUpdate(_ => second++);
        m_net.Pump(() => first == 1);
        m_net.Host.Host.StepFrames(5);
        Assert.Equal(0, second);
    }

    [Fact]
    public void AnUpdateWithNothingToDoSucceedsAtOnce()
    {
        bool? result = null;
        Mgr.StartUpdate(r => result = r);
        Assert.True(result);
    }

    private bool Check()
    {
        bool? needs = null;
        Mgr.CheckUpdate(n => needs = n);
        m_net.Pump(() => needs is not null);
        return needs!.Value;
    }

    /// <summary>Runs the update to its end, moving both clocks on so time-outs and retry pauses pass.</summary>
    private bool Update()
    {
        bool? result = null;
        Mgr.StartUpdate(r => result = r);
        m_net.Pump(() =>
        {
            if (result is null)
            {
                m_net.Clock.Advance(TimeSpan.FromSeconds(0.5));
                m_net.Host.Host.Step(0.25f);
            }

            return result is not null;
        });
        return result!.Value;
    }

    private int Requests(string archive) => m_net.Server.CountRequests("/res/export_bundles/" + archive);

    private string SiteMd5(string archive) => FileMd5(Path.Combine(m_site, "export_bundles", archive));

    private static string FileMd5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
}
