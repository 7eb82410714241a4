using Engine.Diagnostics;

namespace VarnokFramework.Res;

/// <summary>The build tool's helpers for making an asset data table.</summary>
public static class AssetTableUtils
{
    /// <summary>A new, empty table for the build tool to fill.</summary>
    public static AssetDataTable BuildEditorDataTable()
    {
        EngineLog.Info("Start BuildAssetDataTable!");
        return new AssetDataTable();
    }

    /// <summary>The lower-case name of an asset path: the text between the last "/" and the last ".".</summary>
    public static string AssetPath2Name(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        int start = assetPath.LastIndexOf('/') + 1;
        int dot = assetPath.LastIndexOf('.');
        int end = dot > 0 && dot >= start ? dot : assetPath.Length;
        return assetPath[start..end].ToLowerInvariant();
    }

    /// <summary>Nothing to add on this platform: the archives' own entries are written by the table.</summary>
    public static void AddABInfo2ResDatas(AssetDataTable table)
    {
    }

    /// <summary>No editor asset database here to ask.</summary>
    public static string[]? GetAssetPathsFromAssetBundleAndAssetName(string assetBundleName, string assetName) => null;
}
