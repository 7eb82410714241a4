namespace Engine.Storage;

/// <summary>
/// The program's folders: persistent data and the settings store in the user's folders, the
/// packaged assets next to the executable. A data folder given on the command line or in the
/// variable PREFIX_DATA_DIR moves both persistent data and settings under it; the assets move with
/// PREFIX_ASSETS_DIR or the command line. The program names itself and its prefix; the engine
/// knows neither.
/// </summary>
public sealed class AppFolders
{
    public AppFolders(string persistentData, string settingsFile, string packagedAssets)
    {
        PersistentData = Path.GetFullPath(persistentData);
        SettingsFile = Path.GetFullPath(settingsFile);
        PackagedAssets = Path.GetFullPath(packagedAssets);
    }

    /// <summary>Where saves, caches and logs go (no trailing separator).</summary>
    public string PersistentData { get; }

    /// <summary>The settings store's JSON file.</summary>
    public string SettingsFile { get; }

    /// <summary>The packaged assets: built-in resources under "Resources", archives under "export_bundles".</summary>
    public string PackagedAssets { get; }

    public string BuiltinResources => Path.Combine(PackagedAssets, "Resources");

    /// <summary>All folders under one data folder; the usual form for tests.</summary>
    public static AppFolders UnderDataDir(string dataDir, string? assetsDir = null) =>
        new(Path.Combine(dataDir, "data"), Path.Combine(dataDir, "config", "settings.json"), assetsDir ?? DefaultAssets());

    /// <summary>The environment variable that moves the data folder, for a program's prefix.</summary>
    public static string DataDirVariable(string variablePrefix) => variablePrefix + "_DATA_DIR";

    /// <summary>The environment variable that moves the packaged assets, for a program's prefix.</summary>
    public static string AssetsDirVariable(string variablePrefix) => variablePrefix + "_ASSETS_DIR";

    /// <summary>
    /// Folders from the options, else the environment, else the platform's user folders under
    /// <paramref name="appName"/>.
    /// </summary>
    public static AppFolders Resolve(string appName, string variablePrefix, string? dataDirOption, string? assetsDirOption)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        ArgumentException.ThrowIfNullOrWhiteSpace(variablePrefix);
        string? dataDir = NonEmpty(dataDirOption) ?? NonEmpty(Environment.GetEnvironmentVariable(DataDirVariable(variablePrefix)));
        string assets = NonEmpty(assetsDirOption) ?? NonEmpty(Environment.GetEnvironmentVariable(AssetsDirVariable(variablePrefix))) ?? DefaultAssets();
        if (dataDir is not null)
        {
            return UnderDataDir(dataDir, assets);
        }

        // On Linux these are XDG_DATA_HOME and XDG_CONFIG_HOME (or their defaults).
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        string config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return new AppFolders(Path.Combine(data, appName), Path.Combine(config, appName, "settings.json"), assets);
    }

    /// <summary>The "assets" folder next to the executable.</summary>
    public static string DefaultAssets() => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
