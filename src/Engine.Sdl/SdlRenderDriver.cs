namespace Engine.Sdl;

/// <summary>Which of SDL's renderers draws the window.</summary>
public enum SdlRenderDriver
{
    /// <summary>OpenGL where the machine has a graphics device to run it on, else <see cref="Software"/>.</summary>
    Auto,

    /// <summary>SDL's OpenGL renderer.</summary>
    OpenGL,

    /// <summary>
    /// SDL's own software renderer, which draws into the window's shared memory image: without a
    /// graphics device, OpenGL would be a software rasteriser too, at the cost of loading it and
    /// its code generator (about 90 MiB and a fifth of a second here) to draw a few hundred quads.
    /// </summary>
    Software,
}

/// <summary>Tells whether the machine has a graphics device for OpenGL to run on.</summary>
public static class SdlRenderDrivers
{
    /// <summary>Where Linux lists its graphics devices.</summary>
    public const string DeviceFolder = "/dev/dri";

    /// <summary>
    /// <see cref="SdlRenderDriver.OpenGL"/> when a graphics device is present and can be opened
    /// (or the system is not Linux, where this cannot be told before OpenGL is loaded), else
    /// <see cref="SdlRenderDriver.Software"/>; also software when OpenGL is told to rasterise in
    /// software anyway (LIBGL_ALWAYS_SOFTWARE).
    /// </summary>
    public static SdlRenderDriver Detect() =>
        OperatingSystem.IsLinux() ? Detect(DeviceFolder, Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")) : SdlRenderDriver.OpenGL;

    /// <summary><see cref="Detect()"/> with the device folder and the environment's setting given.</summary>
    public static SdlRenderDriver Detect(string deviceFolder, string? alwaysSoftware)
    {
        if (alwaysSoftware is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return SdlRenderDriver.Software;
        }

        if (!Directory.Exists(deviceFolder))
        {
            return SdlRenderDriver.Software;
        }

        try
        {
            foreach (string device in Directory.EnumerateFileSystemEntries(deviceFolder))
            {
                string name = Path.GetFileName(device);
                if ((name.StartsWith("renderD", StringComparison.Ordinal) || name.StartsWith("card", StringComparison.Ordinal)) && CanOpen(device))
                {
                    return SdlRenderDriver.OpenGL;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is as good as none.
        }

        return SdlRenderDriver.Software;
    }

    // A device the program may not open (a container without it, a user outside its group) leaves
    // OpenGL in software as well.
    private static bool CanOpen(string device)
    {
        try
        {
            File.OpenHandle(device, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
