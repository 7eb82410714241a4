/*
 * Times a whole hot update against a local server and records the length of each frame stepped
 * meanwhile. The global setup builds the site once; each iteration then gets its own data folder,
 * host and fresh resource managers. CheckAndUpdate starts the check, then the downloads, and has
 * Frames step the host until the callback of each has set its flag. The frame times gather in one
 * list over the iterations, warm-up included, which the global cleanup sorts and prints.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DevServer;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using VarnokFramework.Net;
using VarnokFramework.Res;

namespace Nonogram.Benchmarks;

/// <summary>
/// A hot update of 20 archives of 200 KB each from the local server: the check and the downloads,
/// frame after frame, as the game would run them. Besides the wall time and bytes of the whole
/// update, the cost of each frame while it runs is recorded and its percentiles printed, to see
/// that the frame stays inside its budget while files arrive and are written.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class HotUpdateBenchmarks
{
    private const int Archives = 20;
    private const int ArchiveBytes = 200 * 1024;

    private readonly List<double> m_frameMs = [];
    private string m_root = string.Empty;
    private string m_local = string.Empty;
    private LocalServer? m_server;
    private HeadlessHost? m_host;
    private string m_data = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_root = Path.Combine(Path.GetTempPath(), "nonogram-bench-update-" + Guid.NewGuid().ToString("N"));
        (string local, string site) = HotUpdateSite.BuildPair(m_root, "pk", Archives, ArchiveBytes, [.. Enumerable.Range(0, Archives)], 638_000_000_000_000_000, 638_000_000_100_000_000, TextWriter.Null)
            ?? throw new InvalidOperationException("the archives did not build");
        m_local = local;
        m_server = new LocalServer { ResRoot = site };
        // Needs the running server for its base address; Cleanup clears the override again.
        NetConfig.SetOverride("resWebUrl", m_server.BaseUrl + "/res/");
        EngineLog.WriteToConsole = false;
    }

    [IterationSetup]
    public void StartHost()
    {
        // A new folder each time keeps the files fetched by one iteration out of the next, which
        // would otherwise have less to download.
        m_data = Path.Combine(m_root, "data-" + Guid.NewGuid().ToString("N"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_data, m_local));
        FileMgr.ResetInstance();
        ResDownloader.ResetInstance();
        ResUpdateMgr.ResetInstance().AddPackage(new ResPackage("pk", "export_bundles/"), null);
        ResMgr.S!.Init();
    }

    [IterationCleanup]
    public void StopHost()
    {
        m_host?.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_server?.Dispose();
        NetConfig.ClearOverrides();
        Directory.Delete(m_root, recursive: true);
        m_frameMs.Sort();
        if (m_frameMs.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// frames during the update: {m_frameMs.Count}, p50 {Pct(0.50):0.000} ms, p95 {Pct(0.95):0.000} ms, p99 {Pct(0.99):0.000} ms, max {m_frameMs[^1]:0.000} ms"));
        }
    }

    [Benchmark]
    public int CheckAndUpdate()
    {
        ResUpdateMgr updates = ResUpdateMgr.S;
        // Null means that the callback has not come yet, so a false answer ends the wait just as a
        // true one does.
        bool? needs = null;
        updates.CheckUpdate(n => needs = n);
        Frames(() => needs is not null);
        bool? done = null;
        updates.StartUpdate(ok => done = ok);
        Frames(() => done is not null);
        if (done != true || updates.alreadyUpdateFileCount != 0 && updates.needUpdate)
        {
            throw new InvalidOperationException("the update failed");
        }

        return updates.handlers[0].alreadyUpdateFileCount;
    }

    /// <summary>
    /// Tests the condition before the first step, so a callback that has already run costs no
    /// frame. The yield comes after the clock is read and stays out of the frame's time.
    /// </summary>
    private void Frames(Func<bool> until)
    {
        var watch = new Stopwatch();
        while (!until())
        {
            watch.Restart();
            m_host!.Step();
            m_frameMs.Add(watch.Elapsed.TotalMilliseconds);
            Thread.Yield();
        }
    }

    /// <summary>
    /// Needs the list sorted and not empty. With 200 frames, p = 0.50 reads index 100; the Min
    /// keeps p = 1 on the last element.
    /// </summary>
    private double Pct(double p) => m_frameMs[Math.Min(m_frameMs.Count - 1, (int)(p * m_frameMs.Count))];
}
