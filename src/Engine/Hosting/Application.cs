using Engine.Scene;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>The running program as the game sees it: folders, settings, resources, screen and quitting.</summary>
public static class Application
{
    public static string PersistentDataPath => World.Current.Folders.PersistentData;

    public static string PackagedAssetsPath => World.Current.Folders.PackagedAssets;

    public static SettingsStore Settings => World.Current.Settings;

    public static BuiltinResources Resources => World.Current.Resources;

    public static int ScreenWidth => World.Current.ScreenWidth;

    public static int ScreenHeight => World.Current.ScreenHeight;

    /// <summary>The frame rate asked for; the window host paces its frames by it.</summary>
    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    /// <summary>The program's version, from the entry assembly ("0.0.0" when there is none).</summary>
    public static string Version =>
        (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0)).ToString(3);

    /// <summary>True while the quit callbacks run and after.</summary>
    public static bool IsQuitting => World.CurrentOrNull?.IsQuitting ?? false;

    /// <summary>Ends the program after the current frame.</summary>
    public static void Quit() => World.Current.RequestQuit();
}
