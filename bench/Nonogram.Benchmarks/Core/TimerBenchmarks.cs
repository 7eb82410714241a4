using BenchmarkDotNet.Attributes;
using VarnokFramework.Core.Timers;
using Timer = VarnokFramework.Core.Timers.Timer;

namespace Nonogram.Benchmarks.Core;

/// <summary>Posting 10,000 timers at spread fire times and firing them all in one frame; figures are per timer.</summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    private const int Count = 10_000;

    private readonly float[] m_Delays = new float[Count];
    private BenchHost? m_Host;
    private Timer? m_Timer;
    private Run<int>? m_Callback;
    private int m_Fired;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new BenchHost();
        m_Timer = Timer.S!;
        m_Callback = _ => m_Fired++;
        var rng = new Random(1);
        for (int i = 0; i < Count; i++)
        {
            m_Delays[i] = (float)rng.NextDouble() * 0.5f;
        }

        // Warm the item pool and the heap to their working size.
        PostAndFire();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public int PostAndFire()
    {
        for (int i = 0; i < Count; i++)
        {
            m_Timer!.Post2Really(m_Callback!, m_Delays[i]);
        }

        m_Host!.Host.Step(1f);
        return m_Fired;
    }
}
