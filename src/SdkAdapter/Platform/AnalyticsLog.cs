using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// Where the stand-in analytics services record their events: one JSON line per event in
/// "analytics/{service}.jsonl" under the persistent data folder. Lines are written by a thread of
/// their own, never in the frame; a file that would pass 1 MiB is moved aside to
/// "{service}.1.jsonl" (replacing the older one) and begun again. The last lines of each service
/// are kept for display. Safe from any thread.
/// </summary>
public static class AnalyticsLog
{
    public const string Firebase = "firebase";
    public const string Facebook = "facebook";
    public const string Adjust = "adjust";
    public const string Crashlytics = "crashlytics";

    /// <summary>The size a file may reach before it is rotated.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Lines kept per service for display.</summary>
    public const int RecentCount = 8;

    private static readonly BlockingCollection<(string Folder, AnalyticsLine Line)> s_queue = [];
    private static readonly Dictionary<string, Queue<AnalyticsLine>> s_recent = new(StringComparer.Ordinal);
    private static readonly object s_idleLock = new();
    private static readonly Lazy<Thread> s_writer = new(StartWriter);
    private static int s_pending;
    private static volatile bool s_writesFiles = true;

    /// <summary>Raised for every line as it is recorded, on the recording thread (a test hook).</summary>
    public static event Action<AnalyticsLine>? Recorded;

    /// <summary>Off, lines are only kept for display (benchmarks measure the reporting alone).</summary>
    public static bool WritesFiles
    {
        get => s_writesFiles;
        set => s_writesFiles = value;
    }

    /// <summary>
    /// Starts the writer thread now (from a thread that can wait for it), so that the first line
    /// recorded on the main thread does not pay for starting it.
    /// </summary>
    public static void StartWriterAhead() => _ = s_writer.Value;

    /// <summary>The folder of the files under a persistent data folder.</summary>
    public static string FolderUnder(string persistentData) => Path.Combine(persistentData, "analytics");

    /// <summary>The file of a service under a persistent data folder.</summary>
    public static string FileOf(string persistentData, string service) => Path.Combine(FolderUnder(persistentData), service + ".jsonl");

    /// <summary>Records one event of <paramref name="service"/>; dropped when no host runs.</summary>
    public static void Write(string service, string name, Dictionary<string, object>? parameters = null)
    {
        var line = new AnalyticsLine { Time = DateTimeOffset.UtcNow, Service = service, Name = name, Params = parameters };
        lock (s_recent)
        {
            if (!s_recent.TryGetValue(service, out Queue<AnalyticsLine>? recent))
            {
                recent = new Queue<AnalyticsLine>(RecentCount + 1);
                s_recent.Add(service, recent);
            }

            recent.Enqueue(line);
            if (recent.Count > RecentCount)
            {
                recent.Dequeue();
            }
        }

        Recorded?.Invoke(line);
        string? folder = World.CurrentOrNull?.Folders.PersistentData;
        if (!s_writesFiles || folder is null)
        {
            return;
        }

        _ = s_writer.Value;
        Interlocked.Increment(ref s_pending);
        s_queue.Add((folder, line));
    }

    /// <summary>The last lines of a service, oldest first.</summary>
    public static IReadOnlyList<AnalyticsLine> Recent(string service)
    {
        lock (s_recent)
        {
            return s_recent.TryGetValue(service, out Queue<AnalyticsLine>? recent) ? [.. recent] : [];
        }
    }

    /// <summary>Forgets the lines kept for display.</summary>
    public static void ClearRecent()
    {
        lock (s_recent)
        {
            s_recent.Clear();
        }
    }

    /// <summary>Waits until every line recorded so far is in its file (a test hook); false after <paramref name="timeout"/>.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (s_idleLock)
        {
            while (Volatile.Read(ref s_pending) != 0)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(s_idleLock, (int)Math.Min(left, 100));
            }
        }

        return true;
    }

    public static string ToJson(AnalyticsLine line) => JsonSerializer.Serialize(line, AnalyticsJsonContext.Default.AnalyticsLine);

    private static Thread StartWriter()
    {
        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "AnalyticsWriter" };
        thread.Start();
        return thread;
    }

    private static void WriteLoop()
    {
        foreach ((string folder, AnalyticsLine line) in s_queue.GetConsumingEnumerable())
        {
            try
            {
                Append(folder, line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                EngineLog.Error($"analytics line of '{line.Service}' not written to '{FileOf(folder, line.Service)}': {ex.Message}");
            }
            finally
            {
                if (Interlocked.Decrement(ref s_pending) == 0)
                {
                    lock (s_idleLock)
                    {
                        Monitor.PulseAll(s_idleLock);
                    }
                }
            }
        }
    }

    private static void Append(string folder, AnalyticsLine line)
    {
        Directory.CreateDirectory(FolderUnder(folder));
        string path = FileOf(folder, line.Service);
        byte[] bytes = Encoding.UTF8.GetBytes(ToJson(line) + "\n");
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxFileBytes)
        {
            File.Move(path, Path.Combine(FolderUnder(folder), line.Service + ".1.jsonl"), overwrite: true);
        }

        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }
}
