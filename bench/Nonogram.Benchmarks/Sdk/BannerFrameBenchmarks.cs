using BenchmarkDotNet.Attributes;
using SdkAdapter.Ads;

namespace Nonogram.Benchmarks.Sdk;

/// <summary>One frame of the headless host with the advert services running, with and without the banner shown.</summary>
[MemoryDiagnoser]
public class BannerFrameBenchmarks
{
    private SdkBenchHost? m_Host;

    [Params(false, true)]
    public bool Banner { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new SdkBenchHost();
        if (Banner)
        {
            AdsMgr.S.ShowBanner("banner0");
            m_Host.Settle(4);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public void Frame() => m_Host!.Host.Step();
}
