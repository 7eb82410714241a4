using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the device, so a rename inside it survives a power cut. .NET
/// opens no handle on a folder, so this asks the C library on Linux and macOS; elsewhere, or
/// when the library cannot be reached, it does nothing (Windows makes the rename durable itself).
/// </summary>
internal static class FolderSync
{
    private const int O_RDONLY = 0;

    // Which C library answered: the versioned name first (glibc, found without development
    // files and by the native build too), then the plain one (macOS, musl); none after both fail.
    private static int s_library;

    public static void Flush(string folder)
    {
        if (s_library < 0 || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        byte[] path = Encoding.UTF8.GetBytes(folder + "\0");
        for (int library = Math.Max(s_library, 0); library < 2; library++)
        {
            try
            {
                int fd = library == 0 ? Glibc.open(path, O_RDONLY) : Libc.open(path, O_RDONLY);
                if (fd >= 0)
                {
                    _ = library == 0 ? Glibc.fsync(fd) : Libc.fsync(fd);
                    _ = library == 0 ? Glibc.close(fd) : Libc.close(fd);
                }

                s_library = library;
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Try the other name.
            }
        }

        s_library = -1;
    }

    private static class Glibc
    {
        private const string LIBRARY = "libc.so.6";

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags);

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }

    private static class Libc
    {
        private const string LIBRARY = "libc";

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags);

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport(LIBRARY)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
