/*
 * Subscribes to the engine's log on construction and stores entries under a lock until Dispose
 * unsubscribes and puts the console switch back. That switch is shared by the whole process, so
 * nested captures must be disposed in reverse order, or the inner one restores the wrong value.
 */
using Engine.Diagnostics;

namespace Nonogram.Testing;

/// <summary>Collects the engine log entries written while it is alive, and keeps the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> m_entries = [];
    private readonly bool m_wasWriting;

    public LogCapture(bool quiet = true)
    {
        m_wasWriting = EngineLog.WriteToConsole;
        if (quiet)
        {
            EngineLog.WriteToConsole = false;
        }

        EngineLog.MessageReceived += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (m_entries)
            {
                // Returns a copy, so callers can enumerate it without the lock while new entries
                // arrive.
                return [.. m_entries];
            }
        }
    }

    /// <summary>
    /// The snapshot is taken at the call, so entries logged later do not appear in the result.
    /// </summary>
    public IEnumerable<string> Texts(LogKind kind) => Entries.Where(e => e.Kind == kind).Select(e => e.Text);

    public IEnumerable<string> Errors => Texts(LogKind.Error);

    public void Clear()
    {
        lock (m_entries)
        {
            m_entries.Clear();
        }
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.WriteToConsole = m_wasWriting;
    }

    private void OnMessage(LogEntry entry)
    {
        lock (m_entries)
        {
            m_entries.Add(entry);
        }
    }
}
