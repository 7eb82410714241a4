using System.Runtime;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Lets a JIT-compiled build compile the methods of its launch ahead, on other cores, while the
/// window opens: each launch records which methods it compiled and the next one replays the list.
/// A native build has nothing to compile and ignores it.
/// </summary>
public static class LaunchProfile
{
    public const string FileName = "launch.jitprofile";

    /// <summary>Starts recording (and replaying the last recording) in <paramref name="folder"/>; a folder that cannot be made only costs the speed-up.</summary>
    public static void Start(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Launch profile folder '{folder}' could not be made: {ex.Message}");
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
