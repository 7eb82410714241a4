using System.Collections.Concurrent;

namespace Engine.Diagnostics;

/// <summary>
/// The engine's log. Every entry is written to standard error at once, from any thread, and
/// reaches the <see cref="MessageReceived"/> listeners on the main thread: entries written on
/// other threads wait for the next frame.
/// </summary>
public static class EngineLog
{
    private static readonly ConcurrentQueue<LogEntry> s_pending = new();
    private static readonly object s_consoleLock = new();
    private static int s_mainThreadId = -1;

    /// <summary>Raised on the main thread for every entry.</summary>
    public static event Action<LogEntry>? MessageReceived;

    /// <summary>Whether entries are written to standard error (tests may turn it off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest kind written to standard error; listeners always get every entry.</summary>
    public static LogKind ConsoleLevel { get; set; } = LogKind.Info;

    /// <summary>Marks the calling thread as the main thread. Hosts call this when they start.</summary>
    public static void BindMainThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the main thread, or anywhere while no main thread is bound.</summary>
    public static bool IsMainThread => s_mainThreadId < 0 || s_mainThreadId == Environment.CurrentManagedThreadId;

    public static void Info(string text) => Write(new LogEntry(text, string.Empty, LogKind.Info));

    public static void Warning(string text) => Write(new LogEntry(text, string.Empty, LogKind.Warning));

    public static void Error(string text) => Write(new LogEntry(text, string.Empty, LogKind.Error));

    /// <summary>Writes an exception with its stack text.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new LogEntry($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogKind.Exception));
    }

    public static void Write(LogEntry entry)
    {
        if (WriteToConsole && (entry.Kind == LogKind.Exception || entry.Kind >= ConsoleLevel))
        {
            WriteConsoleLine(entry);
        }

        if (IsMainThread)
        {
            Notify(entry);
        }
        else
        {
            s_pending.Enqueue(entry);
        }
    }

    /// <summary>Hands entries written on other threads to the listeners. Called by the host once per frame.</summary>
    public static void DrainPending()
    {
        while (s_pending.TryDequeue(out LogEntry entry))
        {
            Notify(entry);
        }
    }

    private static void Notify(LogEntry entry)
    {
        Action<LogEntry>? listeners = MessageReceived;
        if (listeners is null)
        {
            return;
        }

        foreach (Action<LogEntry> listener in listeners.GetInvocationList().Cast<Action<LogEntry>>())
        {
            try
            {
                listener(entry);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A broken listener must not silence the log for the others, nor recurse into it.
                WriteConsoleLine(new LogEntry($"log listener failed: {ex.Message}", string.Empty, LogKind.Error));
            }
        }
    }

    private static void WriteConsoleLine(LogEntry entry)
    {
        string prefix = entry.Kind switch
        {
            LogKind.Info => "[info] ",
            LogKind.Warning => "[warn] ",
            LogKind.Error => "[error] ",
            LogKind.Exception => "[exception] ",
            _ => "[assert] ",
        };
        lock (s_consoleLock)
        {
            Console.Error.WriteLine(prefix + entry.Text);
            if (entry.StackText.Length > 0)
            {
                Console.Error.WriteLine(entry.StackText);
            }
        }
    }
}
