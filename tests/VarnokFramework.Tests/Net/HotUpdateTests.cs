/*
 * Runs the resource update from end to end against a local test server: compare tables, download
 * newer archives, install them, then load. The constructor builds a packaged set, a newer server
 * set and a third, still newer one, then resets the shared managers and registers one package.
 * Tests set a fault or swap the server's folder, drive the flow through Check and Update, and then
 * look at files on disk, request counts and log lines. A newly installed table takes effect only
 * at ReloadABTable, which the tests use to play a restart. Since the managers are shared
 * instances, they must be reset before the package is added.
 */
using System.Security.Cryptography;
using DevServer;
using VarnokFramework.Net;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

public sealed class HotUpdateTests : IDisposable
{
    private const long OldTicks = 638_000_000_000_000_000;
    private const long NewTicks = OldTicks + 10_000_000;

    /// <summary>
    /// The random part keeps test instances apart, because Dispose deletes this folder with all it
    /// holds.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "nonogram-hotupdate-" + Guid.NewGuid().ToString("N"));
    private readonly string m_site;
    private readonly string m_thirdSite;
    private readonly NetWorld m_net;
    private readonly ResPackage m_package = new("pk", "export_bundles/");

    /// <summary>
    /// The order matters. The third site copies files from m_site, so that field is set first, and
    /// both sites are built before NetWorld starts. The package is added last, to the freshly reset
    /// manager and after the packaged table has been initialised.
    /// </summary>
    public HotUpdateTests()
    {
        (string local, string site) = HotUpdateSite.BuildPair(m_root, "pk", 3, 4096, [1, 2], OldTicks, NewTicks, TextWriter.Null)
            ?? throw new InvalidOperationException("the fixture archives did not build");
        m_site = site;
        m_thirdSite = BuildThirdSite();
        m_net = new NetWorld(local);
        m_net.Server.ResRoot = site;
        FileMgr.ResetInstance();
        ResDownloader.ResetInstance();
        Mgr = ResUpdateMgr.ResetInstance();
        ResMgr.S!.Init();
        Mgr.AddPackage(m_package, null);
    }

    private ResUpdateMgr Mgr { get; }

    /// <summary>
    /// Index 0 is enough because the constructor adds a single package. It is looked up on each
    /// use, so it follows the manager held in Mgr.
    /// </summary>
    private ResPackageHandler Handler => Mgr.handlers[0];

    /// <summary>
    /// The world goes first, since its server reads from folders below m_root.
    /// </summary>
    public void Dispose()
    {
        m_net.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>
    /// The site was built with archives 1 and 2 changed, so pk/a0 must cause no request at all. The
    /// download order is not part of the contract, hence the sorted names.
    /// </summary>
    [Fact]
    public void OnlyTheNewerArchivesAreDownloadedAndTheNewTableIsUsedAtTheNextStart()
    {
        Assert.True(Check());
        Assert.Equal(["pk/a1", "pk/a2"], Handler.needUpdateFileList.Select(u => u.abName).Order());

        Assert.True(Update());
        Assert.Equal(0, Requests("pk/a0"));
        Assert.Equal((1, 1), (Requests("pk/a1"), Requests("pk/a2")));
        Assert.Equal(SiteMd5("pk/a1"), FileMd5(PathHelper.persistentDataPath4Res + "export_bundles/pk/a1"));
        // The progress record exists only while an update is incomplete. A full success removes it
        // and leaves the new table in its place.
        Assert.False(File.Exists(new ResUpdateRecord(m_package).recordFilePath));
        Assert.True(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));

        // Until this reload the old table stays in use, even though the new files are already on
        // disk.
        ResMgr.S!.ReloadABTable();
        Assert.Equal(SiteMd5("pk/a2"), AssetDataTable.S.GetABUnit("pk/a2")!.md5);
        Assert.Equal(PathHelper.persistentDataPath4Res + "export_bundles/pk/a2", PathHelper.AssetsBundleName2Path("pk/a2"));
        // False alone could also mean that the check failed, so checkSucceeded is needed to prove
        // there was really nothing left to fetch.
        Assert.False(Check());
        Assert.True(Mgr.checkSucceeded);
    }

    /// <summary>
    /// {root} is filled in by the test, because static data cannot know the random folder. From
    /// export_bundles/pk, three steps up lead to export_bundles, the cache and then the cache's
    /// parent, so "pk/../../../victim.bin" lands just beside the cache. The flag puts the name in a
    /// dependency list instead of giving it an entry of its own.
    /// </summary>
    public static TheoryData<string, bool> EscapingNames => new()
    {
        // Forty steps up from the cache, then down to a file of the test's own folder.
        { "pk/" + string.Concat(Enumerable.Repeat("../", 40)) + "{root}/victim.bin", false },
        { "pk/../../../victim.bin", false },
        { "pk/../../../victim.bin", true },
        { "/{root}/victim.bin", false },
        { "pk\\..\\..\\..\\victim.bin", false },
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void ATableNamingAnArchiveOutsideTheCacheIsRefusedAndNothingOutsideIsTouched(string pattern, bool asDependency)
    {
        // The leading slash is trimmed because the patterns bring their own. Forty steps up stop
        // at the file system root, from where the rest of the path leads down again.
        string name = pattern.Replace("{root}", m_root.TrimStart('/'), StringComparison.Ordinal);
        string victim = VictimOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "keep me");
        PoisonSiteTable(name, asDependency);
        // Taken after the victim is written, so the later comparison notices a changed, deleted or
        // added file.
        string[] before = FilesOutsideTheCache();

        Assert.False(Check());
        Assert.False(Mgr.checkSucceeded);
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("refused archive name from the server:" + name, StringComparison.Ordinal));
        // The refused check leaves an empty list, so the update succeeds without doing anything.
        Assert.True(Update());

        // Checked directly as well, because the name with a leading slash joins to a path inside
        // the cache, which the snapshot leaves out.
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(before, FilesOutsideTheCache());
        // One bad name rejects the whole table: the two good archives are not fetched either, and
        // the table is not installed.
        Assert.Equal(0, Requests("pk/a1") + Requests("pk/a2"));
        Assert.False(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));
    }

    public static TheoryData<Fault> FaultsOfALaterUpdate => [Fault.ChangedMd5, Fault.Truncated, Fault.ErrorStatus, Fault.NotFound, Fault.Timeout, Fault.Garbage];

    /// <summary>
    /// The first update installs the second build, and the reload makes its table current. Only
    /// then does the server move on, so a failure has a working downloaded archive to spoil.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultsOfALaterUpdate))]
    public void AFailedUpdateAfterASuccessfulOneKeepsTheInstalledArchive(Fault fault)
    {
        Assert.True(Check());
        Assert.True(Update());
        string installed = PathHelper.persistentDataPath4Res + "export_bundles/pk/a2";
        string v2 = FileMd5(installed);
        ResMgr.S!.ReloadABTable();

        // A third build on the server changes pk/a2 again; its download then goes wrong.
        m_net.Server.ResRoot = m_thirdSite;
        m_net.Server.SetFileFault("export_bundles/pk/a2", fault);
        Assert.True(Check());
        // The third site starts as a copy of the second, so pk/a1 is already up to date and only
        // pk/a2 is listed.
        Assert.Equal(["pk/a2"], Handler.needUpdateFileList.Select(u => u.abName));
        Assert.False(Update());

        Assert.Equal(v2, FileMd5(installed));
        // A failed download must not leave its partial file behind in the cache.
        Assert.Empty(Directory.GetFiles(PathHelper.persistentDataPath4Res, "*" + WWWDownloader.TEMP_SUFFIX, SearchOption.AllDirectories));
        ResMgr.S!.ReloadABTable();
        // The table must still describe the file on disk. Had the third build's table been
        // installed, its digest would not match the kept archive.
        Assert.Equal(v2, AssetDataTable.S.GetABUnit("pk/a2")!.md5);
        Assert.Equal(installed, PathHelper.AssetsBundleName2Path("pk/a2"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("locked")]
    public void ADownloadedTableThatCannotBeUsedIsSetAsideAndFetchedAgain(string fault)
    {
        // Read before any update, so this is the digest in the packaged table, to which the reload
        // must fall back.
        string packaged = AssetDataTable.S.GetABUnit("pk/a2")!.md5!;
        Assert.True(Check());
        Assert.True(Update());
        string installed = PathHelper.persistentDataPath4Res + m_package.configFile;
        byte[] good = File.ReadAllBytes(installed);
        if (fault != "locked")
        {
            // The garbage has the right length but wrong content: each value wraps to a byte, so i
            // = 7 gives 259, stored as 3. The default arm cuts the file in half.
            File.WriteAllBytes(installed, fault switch
            {
                "garbage" => [.. Enumerable.Range(0, good.Length).Select(i => (byte)(i * 37))],
                "empty" => [],
                _ => good[..(good.Length / 2)],
            });
        }

        // Another holder of the file keeps it from being opened: an access fault, not bad content.
        using (FileStream? holder = fault == "locked" ? new FileStream(installed, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null)
        {
            ResMgr.S!.ReloadABTable();
        }

        Assert.Equal(packaged, AssetDataTable.S.GetABUnit("pk/a2")!.md5);
        // The unusable file is renamed rather than deleted: its old name is free and exactly one
        // .corrupt- copy lies beside it.
        Assert.False(File.Exists(installed));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(installed)!, "asset_bindle_config.bin.corrupt-*"));
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("downloaded table " + installed, StringComparison.Ordinal));

        Assert.True(Check());
        // With the packaged table back in use, both archives count as old again, although only the
        // table was damaged.
        Assert.Equal(["pk/a1", "pk/a2"], Handler.needUpdateFileList.Select(u => u.abName).Order());
        Assert.True(Update());
        Assert.Equal(good, File.ReadAllBytes(installed));
    }

    /// <summary>
    /// The flags cover both ways of loading, and both moments of recovery: in the same session, or
    /// after the table has been read again.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADownloadedArchiveThatDoesNotLoadIsSetAsideThePackagedOneLoadsAndTheNextUpdateFetchesIt(bool async, bool restart)
    {
        string packagedPath = PathHelper.streamingAssetsPath + "export_bundles/pk/a2";
        Assert.True(Check());
        Assert.True(Update());
        ResMgr.S!.ReloadABTable();
        string installed = PathHelper.persistentDataPath4Res + "export_bundles/pk/a2";
        // Overwritten after the reload, so the table still vouches for the archive and the damage
        // first shows when it is loaded.
        File.WriteAllBytes(installed, [.. Enumerable.Range(0, 900).Select(i => (byte)(i * 13))]);

        ResLoader loader = ResLoader.Allocate("broken", null);
        loader.Add2Load("pk/a2", null, true);
        if (async)
        {
            bool done = false;
            loader.LoadAsync(() => done = true);
            // The asynchronous load finishes only while frames run, so the world is pumped until
            // the callback has set the flag.
            m_net.Pump(() => done);
        }
        else
        {
            loader.LoadSync();
        }

        AssetBundleRes res = ResMgr.S.GetRes<AssetBundleRes>("pk/a2")!;
        // The resource still becomes ready, because the loader falls back to the packaged archive.
        // Full paths are compared so that differences in spelling do not matter.
        Assert.Equal(eResState.kReady, res.resState);
        Assert.Equal(Path.GetFullPath(packagedPath), Path.GetFullPath(res.assetBundle!.Source));
        Assert.False(File.Exists(installed));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(installed)!, "a2.corrupt-*"));
        // The loader gives up its hold on the archive before the update puts a new file in its
        // place.
        loader.Recycle2Cache();

        if (restart)
        {
            ResMgr.S.ReloadABTable();
        }

        Assert.True(Check());
        // Setting the file aside must make pk/a2 due again, while the intact pk/a1 stays off the
        // list.
        Assert.Equal(["pk/a2"], Handler.needUpdateFileList.Select(u => u.abName));
        Assert.True(Update());
        Assert.Equal(SiteMd5("pk/a2"), FileMd5(installed));
    }

    /// <summary>
    /// The installed table still lists pk/a1 as current, so the date alone would not bring it back.
    /// The missing file has to be noticed as well.
    /// </summary>
    [Fact]
    public void AMissingDownloadedArchiveIsFetchedAgainAfterARestart()
    {
        Assert.True(Check());
        Assert.True(Update());
        File.Delete(PathHelper.persistentDataPath4Res + "export_bundles/pk/a1");
        ResMgr.S!.ReloadABTable();

        Assert.True(Check());
        Assert.Equal(["pk/a1"], Handler.needUpdateFileList.Select(u => u.abName));
    }

    [Fact]
    public void ALaterUpdateReplacesTheInstalledArchive()
    {
        Assert.True(Check());
        Assert.True(Update());
        ResMgr.S!.ReloadABTable();
        m_net.Server.ResRoot = m_thirdSite;

        Assert.True(Check());
        Assert.True(Update());
        // Compared with the third site directly, because SiteMd5 reads the second build.
        Assert.Equal(FileMd5(Path.Combine(m_thirdSite, "export_bundles", "pk", "a2")), FileMd5(PathHelper.persistentDataPath4Res + "export_bundles/pk/a2"));
    }

    /// <summary>
    /// The time-out fault keeps the zip download pending, since the manual clock stands still until
    /// the test moves it.
    /// </summary>
    [Fact]
    public void ACheckOrUpdateWhileAZipDownloadRunsAnswersAsAFailure()
    {
        Assert.True(Check());
        NetConfig.SetOverride("zipWebUrl", m_net.Server.BaseUrl + "/res/");
        m_net.Server.SetFileFault(m_package.zipFileName, Fault.Timeout);
        int zipAnswers = 0;
        Handler.DownloadPackage(_ => zipAnswers++);

        // There is no pump between call and assertion, so the answer must come before CheckUpdate
        // returns. A null would fail the assertion.
        bool? needs = null;
        Mgr.CheckUpdate(n => needs = n);
        Assert.True(needs); // the list of the check before still stands
        Assert.False(Mgr.checkSucceeded);
        Assert.False(Mgr.isUpdateing);

        bool? updated = null;
        Mgr.StartUpdate(r => updated = r);
        // The list is not empty, yet the update reports failure at once and sends no request for
        // an archive.
        Assert.False(updated);
        Assert.False(Mgr.isUpdateing);
        Assert.Equal(0, Requests("pk/a1"));

        // Once the zip download has given up, the handler checks again.
        m_net.Pump(() =>
        {
            m_net.Clock.Advance(TimeSpan.FromSeconds(1));
            return zipAnswers == 1;
        });
        Assert.True(Check());
        Assert.True(Mgr.checkSucceeded);
    }

    [Fact]
    public void AnInterruptedUpdateDoesNotFetchFinishedArchivesAgain()
    {
        m_net.Server.SetFileFault("export_bundles/pk/a1", Fault.NotFound);
        Check();
        Assert.False(Update());
        // One first attempt plus one for each retry batch. The archive that arrived is not asked
        // for again in those batches.
        Assert.Equal(1 + ResPackageHandler.MAX_RETRY_BATCHES, Requests("pk/a1"));
        Assert.Equal(1, Requests("pk/a2"));
        // The record stays because the update is unfinished. It is what lets a later run skip
        // pk/a2.
        Assert.True(File.Exists(new ResUpdateRecord(m_package).recordFilePath));
        Assert.False(File.Exists(PathHelper.persistentDataPath4Res + m_package.configFile));

        m_net.Server.SetFileFault("export_bundles/pk/a1", Fault.None);
        // A new manager plays the restart. Check and Update use the one stored in Mgr, so this
        // part calls the new manager itself.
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
        // Request counts run for the server's whole life, so 1 covers both runs.
        Assert.Equal(1, Requests("pk/a2"));
    }

    [Theory]
    [InlineData(Fault.ChangedMd5)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.ErrorStatus)]
    [InlineData(Fault.Timeout)]
    public void AnArchiveThatNeverArrivesWholeFailsTheUpdateAfterBoundedRetries(Fault fault)
    {
        // Nothing has been downloaded yet, so this resolves to the packaged archive. It is
        // resolved again after the failure, to catch a switch to a broken download.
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
        // This fault applies to resource requests in general, so the table trickles too, not just
        // one archive. Update also moves the clock while data arrives, so slow progress must not
        // count as a time-out.
        m_net.Server.ResFault = Fault.SlowTrickle;
        Assert.True(Check());
        Assert.True(Update());
    }

    /// <summary>
    /// Garbage arrives complete and fails only when it is read, which is why it has its own log
    /// line. The others fail as downloads.
    /// </summary>
    [Theory]
    [InlineData(Fault.NotFound, "Download remote abConfig File Failed.")]
    [InlineData(Fault.Garbage, "remote table unreadable:")]
    [InlineData(Fault.Truncated, "Download remote abConfig File Failed.")]
    [InlineData(Fault.ErrorStatus, "Download remote abConfig File Failed.")]
    [InlineData(Fault.Timeout, "Download remote abConfig File Failed.")]
    public void ABadRemoteTableChangesNothingAndTheCheckSaysItFailed(Fault fault, string line)
    {
        m_net.Server.SetFileFault(m_package.configFile, fault);
        Assert.False(Check(letTimeOut: fault == Fault.Timeout));
        Assert.False(Mgr.checkSucceeded);
        Assert.False(Handler.checkSucceeded);
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith(line, StringComparison.Ordinal));
        // A failed first check leaves nothing to do, so the update succeeds and requests no
        // archive.
        Assert.True(Update());
        Assert.Equal(0, Requests("pk/a1"));
    }

    [Theory]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.NotFound)]
    public void AFailedCheckKeepsTheListOfTheCheckBefore(Fault fault)
    {
        Assert.True(Check());
        m_net.Server.SetFileFault(m_package.configFile, fault);
        // True comes from the list that was kept, not from the failed check, which is visible only
        // in checkSucceeded.
        Assert.True(Check());
        Assert.False(Mgr.checkSucceeded);
        Assert.Equal(["pk/a1", "pk/a2"], Handler.needUpdateFileList.Select(u => u.abName).Order());
    }

    [Fact]
    public void ABlackListedArchiveNeverEntersTheList()
    {
        // Set after the package was added, so the handler must read the list at check time.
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
        // The extra frames give a wrongly accepted second call time to answer.
        m_net.Host.Host.StepFrames(5);
        Assert.Equal(0, second);
    }

    [Fact]
    public void AnUpdateWithNothingToDoSucceedsAtOnce()
    {
        bool? result = null;
        // No check has run and nothing is pumped, so the callback must be called inside
        // StartUpdate.
        Mgr.StartUpdate(r => result = r);
        Assert.True(result);
    }

    /// <summary>Runs a check to its end; with <paramref name="letTimeOut"/> the clock moves on so a silent server times out.</summary>
    private bool Check(bool letTimeOut = false)
    {
        // Null means no answer yet, which keeps a real false from being taken for one still
        // pending.
        bool? needs = null;
        Mgr.CheckUpdate(n => needs = n);
        m_net.Pump(() =>
        {
            if (needs is null && letTimeOut)
            {
                m_net.Clock.Advance(TimeSpan.FromSeconds(0.5));
            }

            return needs is not null;
        });
        return needs!.Value;
    }

    /// <summary>Where <paramref name="name"/> would land in the resource cache, made full.</summary>
    private static string VictimOf(string name) =>
        Path.GetFullPath(PathHelper.persistentDataPath4Res + "export_bundles/" + name.Replace('\\', '/'));

    /// <summary>The server's table with one more archive (or a dependency of pk/a1) under <paramref name="name"/>, newer than anything local.</summary>
    private void PoisonSiteTable(string name, bool asDependency)
    {
        string file = Path.Combine(m_site, "export_bundles", "pk", "asset_bindle_config.bin");
        var site = new AssetDataTable();
        site.LoadPackageFromFile(file);
        AssetDataPackage.SerializeData data = site.GetAssetDataPackage("pk")!.GetSerializeData();
        var poisoned = new AssetDataPackage("pk", "pk", NewTicks);
        poisoned.SetSerizlizeData(data);
        if (asDependency)
        {
            ABUnit a1 = poisoned.GetAllABUnit().First(u => u.abName == "pk/a1");
            // The entry of pk/a1 itself stays valid, so the refusal must come from looking at
            // dependencies too.
            a1.abDepends = [name];
        }
        else
        {
            poisoned.AddAssetBundleName(name, null, "0123456789abcdef0123456789abcdef", 10, NewTicks);
        }

        poisoned.Save(Path.Combine(m_site, "export_bundles") + "/");
    }

    /// <summary>Every file under the test's folder but outside the resource cache and the server's site, with its content's digest.</summary>
    private string[] FilesOutsideTheCache()
    {
        string cache = Path.GetFullPath(PathHelper.persistentDataPath4Res);
        // Each entry joins path and digest, and ordinal sorting makes two snapshots comparable,
        // since the listing order of files is not guaranteed.
        return [.. Directory.GetFiles(m_root, "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(m_net.Host.DataDir, "*", SearchOption.AllDirectories))
            .Select(Path.GetFullPath)
            .Where(f => !f.StartsWith(cache, StringComparison.Ordinal) && !f.StartsWith(Path.GetFullPath(m_site), StringComparison.Ordinal))
            .Where(f => !f.Contains("/Download/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => f + ":" + FileMd5(f))];
    }

    /// <summary>A third build of the server's archives, with pk/a2 changed once more and built later (the bundle tool runs before the host starts).</summary>
    private string BuildThirdSite()
    {
        string sources = Path.Combine(m_root, "sources-third");
        string site = Path.Combine(m_root, "site-third");
        HotUpdateSite.WriteSources(sources, "pk", 3, 4096, [1, 2]);
        byte[] third = new byte[4096];
        // The fixed seed gives the same content in every run.
        new Random(3).NextBytes(third);
        File.WriteAllBytes(Path.Combine(sources, "a2", "blob2.bytes"), third);
        // The second build's output is copied in first, so the build starts from its archives and
        // table, and only pk/a2 comes out newer.
        foreach (string f in Directory.GetFiles(Path.Combine(m_site, "export_bundles"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(site, "export_bundles", Path.GetRelativePath(Path.Combine(m_site, "export_bundles"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        return HotUpdateSite.Build(sources, site, NewTicks + 10_000_000, TextWriter.Null) ? site : throw new InvalidOperationException("the third build failed");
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
                // The manual clock drives time-outs and the host's own time drives pauses. Moving
                // just one of them could leave the pump waiting for ever.
                m_net.Host.Host.Step(0.25f);
            }

            return result is not null;
        });
        return result!.Value;
    }

    private int Requests(string archive) => m_net.Server.CountRequests("/res/export_bundles/" + archive);

    /// <summary>
    /// Reads the second build even after the server has been pointed at the third.
    /// </summary>
    private string SiteMd5(string archive) => FileMd5(Path.Combine(m_site, "export_bundles", archive));

    /// <summary>
    /// Lower-case hex, because the result is compared as text with the digests in the table.
    /// </summary>
    private static string FileMd5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
}
