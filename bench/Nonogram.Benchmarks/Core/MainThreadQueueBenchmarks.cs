/*
 * Times handing actions from several threads to the main-thread queue together with running them.
 * PostAndDrain starts fresh threads that wait for one another at a barrier, joins them, and only
 * then steps the host, so posting is over before the queue is drained. Thread start-up is part of
 * the measured time.
 */
using BenchmarkDotNet.Attributes;
using VarnokFramework.Core.Threading;

namespace Nonogram.Benchmarks.Core;

/// <summary>Four threads post 100,000 actions to the main-thread queue at once, then one frame runs them; figures are per action.</summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    private const int Threads = 4;
    /// <summary>
    /// Must stay a multiple of Threads: each thread posts 100,000 / 4 = 25,000, and a remainder
    /// would go unposted yet still count in the per-action figure.
    /// </summary>
    private const int Total = 100_000;

    private BenchHost? m_Host;
    private ThreadMgr? m_Mgr;
    private Action? m_Action;
    private int m_Ran;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new BenchHost();
        m_Mgr = ThreadMgr.S!;
        m_Action = () => m_Ran++;
        PostAndDrain();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark(OperationsPerInvoke = Total)]
    public int PostAndDrain()
    {
        using var start = new Barrier(Threads);
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            workers[t] = new Thread(Post);
            workers[t].Start(start);
        }

        foreach (Thread worker in workers)
        {
            worker.Join();
        }

        m_Host!.Host.Step();
        return m_Ran;
    }

    private void Post(object? barrier)
    {
        ((Barrier)barrier!).SignalAndWait();
        for (int i = 0; i < Total / Threads; i++)
        {
            m_Mgr!.RunOnMainThread(m_Action!);
        }
    }
}
