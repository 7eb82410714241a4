using BenchmarkDotNet.Attributes;
using SdkAdapter.Event;
using SdkAdapter.Firebase;

namespace Nonogram.Benchmarks.Sdk;

/// <summary>
/// One event with three parameters reported to every service (Firebase ready, Facebook, Adjust),
/// as a panel reports in the frame; the analytics files are not written (that is off the frame).
/// </summary>
[MemoryDiagnoser]
public class ReportEventBenchmarks
{
    private SdkBenchHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new SdkBenchHost();
        if (!FirebaseMgr.S.ready)
        {
            throw new InvalidOperationException("Firebase did not become ready.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public void ReportThreeParametersToAll() => EventReportMgr.S.ReportEvent("Hint_Game_Level", new Dictionary<string, object>
    {
        ["Level"] = 12,
        ["Ads"] = 1,
        ["mode"] = "square",
    }, EventPlatform.All);
}
