using System.Text;

namespace Engine;

/// <summary>
/// Writes files so that a reader sees either the old content or the new, never a part: the new
/// content goes to a temporary file in the same folder, is flushed to disk, and replaces the
/// target in one rename. A durable write also flushes the file to the device before the rename,
/// so it survives a power cut; a plain write survives the process being killed, at a fraction of
/// the cost.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, bool durable = true) => WriteAllBytes(path, s_utf8.GetBytes(text), durable);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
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
