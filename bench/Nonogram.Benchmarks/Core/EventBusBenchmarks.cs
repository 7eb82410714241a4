using BenchmarkDotNet.Attributes;
using VarnokFramework.Core.Events;

namespace Nonogram.Benchmarks.Core;

/// <summary>One send on a key with 100 listeners, without and with arguments; figures are per send.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int Listeners = 100;

    private readonly EnumEventSystem m_Bus = new();
    private readonly object[] m_Args = ["arg"];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Listeners; i++)
        {
            // Distinct targets: equal delegates would be refused as duplicates.
            m_Bus.Register(EngineEventID.OnLanguageChange, new Listener().OnEvent);
        }
    }

    [Benchmark]
    public bool Send() => m_Bus.Send(EngineEventID.OnLanguageChange);

    [Benchmark]
    public bool SendWithArguments() => m_Bus.Send(EngineEventID.OnLanguageChange, m_Args);

    private sealed class Listener
    {
        public int Calls { get; private set; }

        public void OnEvent(int key, object[] param) => Calls++;
    }
}
