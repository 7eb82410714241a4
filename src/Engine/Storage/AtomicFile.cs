using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Writes files so that a reader sees either the old content or the new, never a part: the new
/// content goes to a temporary file in the same folder, is flushed to disk, and replaces the
/// target in one rename. A durable write also flushes the file to the device before the rename,
/// and the folder after it where the platform allows, so it survives a power cut; a plain write
/// survives the process being killed, at a fraction of the cost. A temporary file left by a
/// writer that was killed goes when its target is next written or read
/// (<see cref="RemoveStaleTemporaries"/>).
/// </summary>
public static class AtomicFile
{
    private const string TEMP_SUFFIX = ".tmp";

    // A process start time is known to about a second (boot time is kept in whole seconds).
    private static readonly TimeSpan s_startTimeSlack = TimeSpan.FromSeconds(2);

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Stale files come from processes that died before this one looked: one look per target is enough.
    private static readonly ConcurrentDictionary<string, byte> s_swept = new(StringComparer.Ordinal);

    public static void WriteAllText(string path, string text, bool durable = true) => WriteAllBytes(path, s_utf8.GetBytes(text), durable);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        Directory.CreateDirectory(folder);
        RemoveStaleTemporaries(full);
        string temp = Path.Combine(folder, TempPrefix(full) + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + TEMP_SUFFIX);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        if (durable)
        {
            // The rename lives in the folder: without this a power cut can bring the old file back.
            FolderSync.Flush(folder);
        }
    }

    /// <summary>The whole text of a file written here; its stale temporary files go first.</summary>
    public static string ReadAllText(string path)
    {
        RemoveStaleTemporaries(path);
        return File.ReadAllText(path);
    }

    /// <summary>The whole content of a file written here; its stale temporary files go first.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        RemoveStaleTemporaries(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> whose writer is gone: no process has
    /// their number any more, or that process started after the file was written. Writes in
    /// progress, in this process or another, are left alone. Looks once per target and process.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        if (!s_swept.TryAdd(full, 0))
        {
            return;
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        string prefix = TempPrefix(full);
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, prefix + "*" + TEMP_SUFFIX))
            {
                if (IsStale(temp, prefix))
                {
                    TryDelete(temp);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not look for temporary files of '{full}': {ex.Message}");
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way, keeping it beside the original as
    /// "NAME.corrupt-YYYYMMDD-HHMMSS" (with a counter when that exists). Returns the new path, or
    /// null when nothing could be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime now)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        string stem = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int i = 1; File.Exists(target); i++)
        {
            target = stem + "-" + i;
        }

        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not set aside '{path}': {ex.Message}");
            return null;
        }
    }

    private static string TempPrefix(string full) => "." + Path.GetFileName(full) + ".";

    // A temporary file is named PREFIX + process + "." + thread + ".tmp".
    private static bool IsStale(string temp, string prefix)
    {
        string name = Path.GetFileName(temp);
        if (name.Length < prefix.Length + TEMP_SUFFIX.Length)
        {
            return false;
        }

        ReadOnlySpan<char> middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - TEMP_SUFFIX.Length);
        int dot = middle.IndexOf('.');
        if (dot <= 0
            || !int.TryParse(middle[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int processId)
            || !int.TryParse(middle[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }

        DateTime written = File.GetLastWriteTimeUtc(temp);
        try
        {
            using var process = Process.GetProcessById(processId);
            return process.StartTime.ToUniversalTime() > written + s_startTimeSlack;
        }
        catch (ArgumentException)
        {
            // No process has that number: its writer is gone.
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // A process we may not look at may still be writing.
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not remove temporary file '{path}': {ex.Message}");
        }
    }
}
