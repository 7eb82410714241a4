using System.Numerics;
using Engine.Assets;
using Engine.Drawing;
using Engine.Scene;
using Engine.Storage;
using VarnokFramework.Res;

namespace VarnokFramework.Config;

/// <summary>
/// The build's settings: its mode, the global log level and the highest level number. A
/// configuration asset among the built-in resources ("$config": "AppConfig"), loaded once per
/// running world and kept.
/// </summary>
public sealed class AppConfig
{
    /// <summary>The name the asset's "$config" member gives.</summary>
    public const string ConfigTypeName = "AppConfig";

    private static readonly object s_Lock = new();
    private static AppConfig? s_Instance;
    private static WeakReference<World>? s_InstanceWorld;

    /// <summary>The build's mode.</summary>
    public enum APP_MODE
    {
        DebugMode = 0,
        ReleaseMode = 1,
    }

    /// <summary>The loaded configuration; loads it on first use.</summary>
    public static AppConfig? S
    {
        get
        {
            lock (s_Lock)
            {
                // A second host in the same process (as in tests) reads its own resources.
                if (s_Instance is null || !IsCurrentWorld())
                {
                    s_Instance = LoadInstance();
                }

                return s_Instance;
            }
        }
    }

#pragma warning disable CA1051 // the asset's fields, read and written by name in the file
    public APP_MODE appMode;

    public bool loadInEditor;

    public Log.LogLevel logLevel = Log.LogLevel.Max;

    public int MaxLv;
#pragma warning restore CA1051

    /// <summary>
    /// Reads and parses the configuration file of <paramref name="resources"/> on the calling
    /// thread (one idle while the window opens): <see cref="LoadInstance"/> takes it only when it
    /// loads the very same bytes. A file it would report anything about is left to it.
    /// </summary>
    public static void PrepareAside(BuiltinResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.ResolvePath(PathHelper.GetResourcesRelatedPath(ProjectPathConfig.appConfigPath)) is { } file)
        {
            // The configuration names no assets, so nothing is looked up on this thread.
            ReadAhead.Parse<object>(file, static bytes => ConfigTypes.TryReadQuietly(bytes, NoAssets.Instance) as AppConfig);
        }
    }

    /// <summary>Loads the asset from the built-in resources; null (with an error) when there is none or it is no AppConfig configuration.</summary>
    public static AppConfig? LoadInstance()
    {
        string path = PathHelper.GetResourcesRelatedPath(ProjectPathConfig.appConfigPath);
        World? world = World.CurrentOrNull;
        BuiltinAssets? assets = world is null ? null : BuiltinAssets.For(world);
        bool found = assets is not null && assets.Exists(path);

        // Asked for as its type, so that a file which is no AppConfig configuration is logged with the reason.
        AppConfig? loaded = found ? assets!.Load<AppConfig>(path) : null;
        lock (s_Lock)
        {
            if (!found)
            {
                Log.e("Not Find App Config:" + path + ", Please Create First");
                s_Instance = null;
                s_InstanceWorld = null;
                return null;
            }

            s_Instance = loaded;
            // The run's mode (RunOptions.AppMode) over the configured one.
            if (s_Instance is not null && RunOptions.Of(world).AppMode is { } mode)
            {
                s_Instance.appMode = mode;
            }

            s_InstanceWorld = world is null ? null : new WeakReference<World>(world);
            Log.i("app config load finish");
            return s_Instance;
        }
    }

    /// <summary>Installs the configured global log level.</summary>
    public void InitAppConfig()
    {
        Log.i("[AppConfig] init");
        Log.Level = logLevel;
    }

    private static bool IsCurrentWorld()
    {
        World? current = World.CurrentOrNull;
        return s_InstanceWorld is not null && s_InstanceWorld.TryGetTarget(out World? world) && world == current;
    }

    private sealed class NoAssets : IAssetResolver
    {
        public static readonly NoAssets Instance = new();

        public object? Find(string name, Type type) => null;

        public Sprite? FindSprite(string name, Vector4 border) => null;
    }
}
