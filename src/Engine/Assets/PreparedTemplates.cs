using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Templates of archive files read ahead on other cores (<see cref="AssetArchive.PrepareTemplatesAside"/>),
/// each kept with the archive bytes it was read from, until an archive of those very bytes loads
/// it or the reads ahead are dropped.
/// </summary>
internal static class PreparedTemplates
{
    private static readonly Lock s_lock = new();
    private static readonly List<Task<Prepared?>> s_reads = [];

    public static void Start(string archiveFile, IReadOnlyList<string> templates)
    {
        Task<Prepared?> read = Task.Run(() => Read(archiveFile, templates));
        lock (s_lock)
        {
            s_reads.Add(read);
        }
    }

    /// <summary>The template of entry <paramref name="path"/> read ahead from an archive of exactly <paramref name="zip"/>; taken once. Null when there is none.</summary>
    public static TemplateParser? Take(byte[] zip, string path)
    {
        lock (s_lock)
        {
            foreach (Task<Prepared?> read in s_reads)
            {
                if (read.GetAwaiter().GetResult() is { } prepared && prepared.Templates.ContainsKey(path) && prepared.Zip.AsSpan().SequenceEqual(zip))
                {
                    prepared.Templates.Remove(path, out TemplateParser? template);
                    return template;
                }
            }
        }

        return null;
    }

    /// <summary>Forgets what was read ahead and not taken (waiting for reads still running).</summary>
    public static void Drop()
    {
        lock (s_lock)
        {
            foreach (Task<Prepared?> read in s_reads)
            {
                ((IAsyncResult)read).AsyncWaitHandle.WaitOne();
            }

            s_reads.Clear();
        }
    }

    /// <summary>How many templates wait to be taken (for tests).</summary>
    internal static int Waiting
    {
        get
        {
            lock (s_lock)
            {
                return s_reads.Sum(r => r.GetAwaiter().GetResult()?.Templates.Count ?? 0);
            }
        }
    }

    // Anything wrong with the file is left to the load that reads it, which reports it as it always does.
    private static Prepared? Read(string archiveFile, IReadOnlyList<string> templates)
    {
        try
        {
            byte[] zip = File.ReadAllBytes(archiveFile);
            var read = new Dictionary<string, TemplateParser>(StringComparer.Ordinal);
            AssetArchive.ReadTemplatesOf(zip, archiveFile, templates, (path, template) => read[path] = template);
            return new Prepared(zip, read);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private sealed record Prepared(byte[] Zip, Dictionary<string, TemplateParser> Templates);
}
