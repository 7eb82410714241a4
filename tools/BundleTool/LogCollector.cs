using Engine.Diagnostics;

namespace BundleTool;

/// <summary>Keeps the engine log off the console while the tool runs and collects its lines.</summary>
internal sealed class LogCollector : IDisposable
{
    private readonly bool m_wasWriting;
    private readonly List<LogEntry> m_entries = [];

    public LogCollector()
    {
        m_wasWriting = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
        EngineLog.MessageReceived += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries => m_entries;

    /// <summary>The error lines written since <paramref name="from"/> (an earlier <see cref="Count"/>).</summary>
    public IEnumerable<string> ErrorsSince(int from) =>
        m_entries.Skip(from).Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Text);

    public int Count => m_entries.Count;

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.WriteToConsole = m_wasWriting;
    }

    private void OnMessage(LogEntry entry) => m_entries.Add(entry);
}
