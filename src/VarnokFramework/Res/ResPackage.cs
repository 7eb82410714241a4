/*
 * Builds the relative paths and download addresses of one package from its name and folder. The
 * parts are joined as plain text, so the folder must end with its own slash, and ResPackageHandler
 * and ResUpdateRecord put a local root in front of the relative paths.
 */
using System.Globalization;
using VarnokFramework.Config;

namespace VarnokFramework.Res;

/// <summary>A downloadable resource package: its name ("ui"), the folder it lives under ("export_bundles/"), and the archives never updated.</summary>
public sealed class ResPackage
{
    private readonly string m_PackageName;
    private readonly string m_RelativePath;
    private string? m_ZipFileName;
    private List<string>? m_UpdateBlackList;

    public ResPackage(string packageName, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(relativePath);
        m_PackageName = packageName;
        m_RelativePath = relativePath;
    }

    public string packageName => m_PackageName;

    /// <summary>
    /// Null holds nothing back; ReadRemoteTable compares each entry exactly with abName and drops
    /// at most one archive for it.
    /// </summary>
    public List<string>? updateBlackList
    {
        get => m_UpdateBlackList;
        set => m_UpdateBlackList = value;
    }

    public string configFile => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", m_RelativePath, m_PackageName, ProjectPathConfig.assetsBundleConfigFile);

    /// <summary>
    /// "ui/login" gives "ui_login.zip", a single file name without folders, built on first read and
    /// then kept.
    /// </summary>
    public string zipFileName => m_ZipFileName ??= m_PackageName.Replace('/', '_') + ".zip";

    public string zipUrl => ResUpdateConfig.ZIP_WEB_URL + zipFileName;

    public string relativeLocalParentFolder
    {
        get
        {
            // With "export_bundles/", "ui/login" has its slash at 2 and gives
            // "export_bundles/ui/"; "ui" gives -1 and leaves "export_bundles/".
            int slash = m_PackageName.LastIndexOf('/');
            return m_RelativePath + (slash < 0 ? string.Empty : m_PackageName[..(slash + 1)]);
        }
    }

    public string relativeLocalPackageFolder => m_RelativePath + m_PackageName;

    public string GetABLocalRelativePath(string abName) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", m_RelativePath, abName);

    public string GetAssetUrl(string assetName) => ResUpdateConfig.RES_WEB_URL + assetName;
}
