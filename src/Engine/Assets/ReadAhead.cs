namespace Engine.Assets;

/// <summary>
/// Files read and parsed ahead of the loader that needs them, on whichever thread calls
/// <see cref="Parse{T}"/> (a core that is idle while the window opens), each kept with the bytes
/// it was parsed from. A loader takes a parse only for the very bytes it read itself and only
/// once; otherwise, or when nothing was read ahead (or is still being read), it parses as always
/// and reports what is wrong with the file. Safe on any thread.
/// </summary>
public static class ReadAhead
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<(string Path, Type Type), (byte[] Bytes, object Value)> s_parsed = [];

    /// <summary>How many parses wait to be taken (for tests).</summary>
    public static int Waiting
    {
        get
        {
            lock (s_lock)
            {
                return s_parsed.Count;
            }
        }
    }

    /// <summary>
    /// Reads the file and keeps what <paramref name="parse"/> makes of its bytes for a later
    /// <see cref="Take{T}"/>. The parse must be quiet and give null for any file its loader would
    /// report; a file that cannot be read, or a parse that gives null, keeps nothing.
    /// </summary>
    public static void Parse<T>(string path, Func<byte[], T?> parse)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(parse);
        byte[] bytes;
        try
        {
            path = Path.GetFullPath(path);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The loader meets the same fault and reports it.
            return;
        }

        if (parse(bytes) is { } value)
        {
            lock (s_lock)
            {
                s_parsed[(path, typeof(T))] = (bytes, value);
            }
        }
    }

    /// <summary>The parse of <paramref name="path"/> read ahead from exactly <paramref name="bytes"/>; taken once. Null when there is none.</summary>
    public static T? Take<T>(string path, ReadOnlySpan<byte> bytes)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        (byte[] Bytes, object Value) parsed;
        lock (s_lock)
        {
            if (s_parsed.Count == 0 || !s_parsed.Remove((Path.GetFullPath(path), typeof(T)), out parsed))
            {
                return null;
            }
        }

        return parsed.Bytes.AsSpan().SequenceEqual(bytes) ? parsed.Value as T : null;
    }

    /// <summary>Forgets the parses no loader took (once the screens they were read for have opened).</summary>
    public static void Drop()
    {
        lock (s_lock)
        {
            s_parsed.Clear();
        }
    }
}
