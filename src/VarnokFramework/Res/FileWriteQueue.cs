namespace VarnokFramework;

/// <summary>
/// Writes whole text files on a background thread, so a save made during a frame costs the frame
/// only its serialising: the atomic replace with its flush to disk (milliseconds on a real disk)
/// happens off the main thread. Writes to one path keep their order and a newer text waiting for
/// the same path replaces the older one. <see cref="Flush"/> waits until everything queued is
/// on disk; the save handlers call it on pause and quit.
/// </summary>
public static class FileWriteQueue
{
    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, string> s_Pending = new(StringComparer.Ordinal);
    private static readonly Queue<string> s_Order = new();
    private static bool s_Running;

    /// <summary>Whether a write is queued or in progress.</summary>
    public static bool isBusy
    {
        get
        {
            lock (s_Lock)
            {
                return s_Running;
            }
        }
    }

    /// <summary>Queues the text for <paramref name="path"/>; failures are logged by <see cref="IOHelper.WriteFile(string, string)"/>.</summary>
    public static void Write(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(contents);
        lock (s_Lock)
        {
            if (!s_Pending.ContainsKey(path))
            {
                s_Order.Enqueue(path);
            }

            s_Pending[path] = contents;
            if (!s_Running)
            {
                s_Running = true;
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
            }
        }
    }

    /// <summary>Waits until every queued write has finished.</summary>
    public static void Flush()
    {
        lock (s_Lock)
        {
            while (s_Running)
            {
                Monitor.Wait(s_Lock);
            }
        }
    }

    private static void Drain()
    {
        while (true)
        {
            string path;
            string contents;
            lock (s_Lock)
            {
                if (s_Order.Count == 0)
                {
                    s_Running = false;
                    Monitor.PulseAll(s_Lock);
                    return;
                }

                path = s_Order.Dequeue();
                contents = s_Pending[path];
                s_Pending.Remove(path);
            }

            IOHelper.WriteFile(path, contents);
        }
    }
}
