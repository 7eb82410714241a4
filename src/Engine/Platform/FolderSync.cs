using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Flushes a folder's entries to the device, so a rename inside it survives a power cut. .NET
/// opens no handle on a folder, so this asks the C library on Linux and macOS; elsewhere, or
/// when the library cannot be reached, it does nothing (Windows makes the rename durable itself).
/// </summary>
internal static class FolderSync
{
    private const int O_RDONLY = 0;

    private static bool s_unavailable;

    public static void Flush(string folder)
    {
        if (s_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        try
        {
            int fd = NativeMethods.open(Encoding.UTF8.GetBytes(folder + "\0"), O_RDONLY);
            if (fd < 0)
            {
                return;
            }

            _ = NativeMethods.fsync(fd);
            _ = NativeMethods.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
