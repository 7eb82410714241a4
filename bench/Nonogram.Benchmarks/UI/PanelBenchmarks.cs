using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace Nonogram.Benchmarks.UI;

/// <summary>
/// The panel manager with the shipped interface root and mask panel: a warm-cache open and close,
/// a re-sort of ten open panels, and a steady frame with ten open panels of which eight are hidden.
/// </summary>
[MemoryDiagnoser]
public class PanelBenchmarks
{
    private const int CachedKind = 990001;
    private const int ManyKind = 990002;

    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    private UIMgr? m_mgr;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        EngineLog.WriteToConsole = false;
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        UIDataTable.Clear();
        UIDataTable.Add(new UIData(CachedKind, nameof(EngineUI.MaskPanel)) { m_CacheCount = 1 });
        UIDataTable.Add(new UIData(ManyKind, nameof(EngineUI.MaskPanel)) { m_IsSingleton = false });
        m_mgr = UIMgr.S!;

        // Warm the cache: the kind's one instance is built, shown, closed and parked.
        m_mgr.OpenPanel(CachedKind);
        m_host.StepFrames(3);
        m_mgr.ClosePanel(m_mgr.FindPanel(CachedKind));
        m_host.StepFrames(3);

        for (int i = 0; i < 10; i++)
        {
            m_mgr.OpenPanel(ManyKind);
        }

        m_host.StepFrames(3);
        for (int i = 0; i < 8; i++)
        {
            m_mgr.SetPanelVisible(m_mgr.activePanelInfos[i].panel, false);
        }

        m_host.StepFrames(3);
    }

    /// <summary>Opens the cached kind (taken back from the cache) and closes it again, each with its frame.</summary>
    [Benchmark]
    public void OpenAndCloseFromWarmCache()
    {
        m_mgr!.OpenPanel(CachedKind);
        m_host!.Step();
        m_mgr.ClosePanel(m_mgr.FindPanel(CachedKind));
        m_host.Step();
    }

    /// <summary>A frame in which the ten open panels are re-sorted (orders, visibility, open pass).</summary>
    [Benchmark]
    public void FrameWithReSortOfTenPanels()
    {
        m_mgr!.SetPanelSortingOrderDirty();
        m_host!.Step();
    }

    /// <summary>A steady frame with the ten panels open, eight of them hidden.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrameWithTenPanels() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        UIDataTable.Clear();
        Directory.Delete(m_dir, recursive: true);
    }
}
