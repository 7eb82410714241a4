using VarnokFramework.Res;

namespace VarnokFramework.Config;

/// <summary>The fixed names of the framework's configuration and archive files.</summary>
public static class ProjectPathConfig
{
    /// <summary>The application configuration among the built-in resources.</summary>
    public const string appConfigPath = "Resources/Config/AppConfig";

    /// <summary>The interface root template among the built-in resources.</summary>
    public const string uiRootPath = "Resources/UI/UIRoot";

    /// <summary>The archive export folder below the packaged assets and the resource cache.</summary>
    public const string assetsBundleRootFolder = "export_bundles/";

    /// <summary>The file name of an asset data table package.</summary>
    public const string assetsBundleConfigFile = "asset_bindle_config.bin";

    /// <summary>The packaged archives' folder: the packaged assets folder followed by <see cref="assetsBundleRootFolder"/>.</summary>
    public static string assetsBundleExportPath => PathHelper.streamingAssetsPath + assetsBundleRootFolder;
}
