using Engine.Diagnostics;
using Engine.Storage;

namespace VarnokFramework.Res;

/// <summary>
/// Guarded whole-file reads, writes and deletes. Writes replace the file atomically (a temporary
/// file in the same folder, then one rename), so a crash or a full disk mid-write leaves the old
/// content rather than a truncated file.
/// </summary>
public static class IOHelper
{
    public static bool IsFileExist(string path) => File.Exists(path);

    /// <summary>True if the folder exists; when <paramref name="create"/> is set, creates it first.</summary>
    public static bool CheckDir(string path, bool create)
    {
        if (Directory.Exists(path))
        {
            return true;
        }

        if (!create)
        {
            return false;
        }

        Directory.CreateDirectory(path);
        return Directory.Exists(path);
    }

    /// <summary>Writes the whole text (UTF-8), replacing the file and flushing it to the device; logs and returns false on failure.</summary>
    public static bool WriteFile(string path, string contents) => WriteFile(path, contents, durable: true);

    /// <summary>
    /// Writes the whole text (UTF-8), replacing the file; logs and returns false on failure. Without
    /// <paramref name="durable"/> the new file survives the process being killed but may not yet be
    /// on the device, which makes the write cheap enough for every frame.
    /// </summary>
    public static bool WriteFile(string path, string contents, bool durable) => Write(path, () => AtomicFile.WriteAllText(path, contents, durable));

    /// <summary>Writes the whole byte array, replacing the file; logs and returns false on failure.</summary>
    public static bool WriteFile(string path, byte[] data) => Write(path, () => AtomicFile.WriteAllBytes(path, data));

    /// <summary>The whole text of the file, or null (with a log line) for an empty path.</summary>
    public static string? ReadFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.e("read file error:" + path + " is null");
            return null;
        }

        return AtomicFile.ReadAllText(path);
    }

    /// <summary>The whole content of the file, or null (with a log line) for an empty path.</summary>
    public static byte[]? ReadFileBytes(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineLog.Error("read file error:" + path + " is null");
            return null;
        }

        return AtomicFile.ReadAllBytes(path);
    }

    /// <summary>Deletes the file; false when there was none.</summary>
    public static bool DeleteFile(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    private static bool Write(string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex)
        {
            Log.e("write file error:" + ex.Message + " (" + path + ")");
            return false;
        }
    }
}
