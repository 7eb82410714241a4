using System.Globalization;
using Engine.Diagnostics;
using VarnokFramework.Data;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// The asset data table: for every asset name, the archive that holds it, its kind, and each
/// archive's dependencies. Made of packages, one per table file; a newer package replaces an
/// older one with the same key, and only the packages of the current language are consulted by
/// asset look-ups. Further instances can be made for comparisons. Main thread only.
/// </summary>
public sealed class AssetDataTable : TSingleton<AssetDataTable>
{
    private const string I18N_RES_MARK = "i18res";
    private const string SUB_RES_MARK = "subres";

    private List<AssetDataPackage> m_ActiveAssetDataPackages = [];
    private readonly List<AssetDataPackage> m_AllAssetDataPackages = [];

    /// <summary>Every loaded package, in load order.</summary>
    public List<AssetDataPackage> allAssetDataPackages => m_AllAssetDataPackages;

    /// <summary>Makes this table's active list the other table's list of all packages (the same list).</summary>
    public void SetAllAssetDataPackages(AssetDataTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_ActiveAssetDataPackages = table.m_AllAssetDataPackages;
    }

    /// <summary>Activates, last loaded first, every package that is not localised and every one localised for <paramref name="key"/>.</summary>
    public void SetI18NRes(string key)
    {
        m_ActiveAssetDataPackages.Clear();
        string bracketed = string.Format(CultureInfo.InvariantCulture, "[{0}]", key);
        for (int i = m_AllAssetDataPackages.Count - 1; i >= 0; i--)
        {
            AssetDataPackage package = m_AllAssetDataPackages[i];
            if (!package.key.Contains(I18N_RES_MARK, StringComparison.Ordinal) || package.key.Contains(bracketed, StringComparison.Ordinal))
            {
                m_ActiveAssetDataPackages.Add(package);
            }
        }

        Log.i("change i18n res:" + key);
    }

    /// <summary>Empties every package, then both lists.</summary>
    public void Reset()
    {
        foreach (AssetDataPackage package in m_AllAssetDataPackages)
        {
            package.Reset();
        }

        m_AllAssetDataPackages.Clear();
        m_ActiveAssetDataPackages.Clear();
    }

    /// <summary>
    /// Loads one table file (a plain file or an entry of the application package) as a package.
    /// An unreadable or foreign file is logged and skipped. A package already loaded under the
    /// same key stays when its build time is greater; otherwise the new one replaces it. The
    /// active list is left as it was: <see cref="SetI18NRes"/> runs afterwards.
    /// </summary>
    public void LoadPackageFromFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        AssetDataPackage.RegisterRecordTypes();
        object? read = TakePrepared(path) ?? SerializeHelper.DeserializeBinary(FileMgr.S.OpenReadStream(path));
        if (read is null)
        {
            EngineLog.Error("Failed Deserialize AssetDataTable:" + path);
            return;
        }

        if (read is not AssetDataPackage.SerializeData data || !AssetDataPackage.IsWellFormed(data))
        {
            EngineLog.Error("Failed Load AssetDataTable:" + path);
            return;
        }

        AssetDataPackage package = BuildAssetDataPackage(data, path);
        for (int i = m_AllAssetDataPackages.Count - 1; i >= 0; i--)
        {
            AssetDataPackage existing = m_AllAssetDataPackages[i];
            if (!string.Equals(existing.key, package.key, StringComparison.Ordinal))
            {
                continue;
            }

            if (existing.buildTime > package.buildTime)
            {
                return;
            }

            m_AllAssetDataPackages.RemoveAt(i);
            break;
        }

        m_AllAssetDataPackages.Add(package);
    }

    /// <summary>
    /// Reads and parses the table files under the packaged assets folder <paramref name="packagedAssets"/>
    /// on the calling thread (one idle while the window opens): <see cref="LoadPackageFromFile"/>
    /// takes a parse only when it loads a file of the very same bytes. A file it would report
    /// anything about is left to it.
    /// </summary>
    public static void PrepareTablesAside(string packagedAssets)
    {
        ArgumentNullException.ThrowIfNull(packagedAssets);
        IEnumerable<string> files;
        try
        {
            files = [.. Directory.EnumerateFiles(packagedAssets, "*" + Config.ProjectPathConfig.assetsBundleConfigFile, SearchOption.AllDirectories)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }

        foreach (string file in files)
        {
            Engine.Assets.ReadAhead.Parse(file, TryReadQuietly);
        }
    }

    /// <summary>A table file's record as <see cref="LoadPackageFromFile"/> reads it; null, without a word, for any file it would report.</summary>
    public static AssetDataPackage.SerializeData? TryReadQuietly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AssetDataPackage.RegisterRecordTypes();
        try
        {
            return NrbfReader.Read(new MemoryStream(bytes, writable: false)) is AssetDataPackage.SerializeData data && AssetDataPackage.IsWellFormed(data) ? data : null;
        }
        catch (Exception ex) when (ex is System.Runtime.Serialization.SerializationException or NotSupportedException or InvalidDataException
            or FormatException or IOException or InvalidCastException or InvalidOperationException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    // The table parsed ahead from this very file (plain files only), taken once; null when there is none.
    private static AssetDataPackage.SerializeData? TakePrepared(string path)
    {
        if (Engine.Assets.ReadAhead.Waiting == 0 || path.Contains(FileMgr.PACKAGE_PATH_MARK, StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return Engine.Assets.ReadAhead.Take<AssetDataPackage.SerializeData>(path, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The package with exactly this key, the last loaded first; null when none.</summary>
    public AssetDataPackage? GetAssetDataPackage(string? key)
    {
        for (int i = m_AllAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (string.Equals(m_AllAssetDataPackages[i].key, key, StringComparison.Ordinal))
            {
                return m_AllAssetDataPackages[i];
            }
        }

        return null;
    }

    /// <summary>The entry of the name (ignoring case) in the first active package, in load order, that has one.</summary>
    public AssetData? GetAssetData(string? assetName)
    {
        for (int i = m_ActiveAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (m_ActiveAssetDataPackages[i].GetAssetData(assetName) is AssetData data)
            {
                return data;
            }
        }

        return null;
    }

    /// <summary>The name of archive <paramref name="index"/> of the first active package that knows the name as given.</summary>
    public string? GetAssetBundleName(string? assetName, int index)
    {
        for (int i = m_ActiveAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (m_ActiveAssetDataPackages[i].GetAssetBundleName(assetName, index, out string? result))
            {
                return result;
            }
        }

        Log.w(string.Format(CultureInfo.InvariantCulture, "Failed GetAssetBundleName : {0} - Index:{1}", assetName, index));
        return null;
    }

    /// <summary>The loaded file path followed by the archive name, from the first active package with an entry for the name.</summary>
    public string? GetAssetBundlePath(string? assetName)
    {
        for (int i = m_ActiveAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (m_ActiveAssetDataPackages[i].GetAssetBundlePath(assetName, out string? result))
            {
                return result;
            }
        }

        Log.w(string.Format(CultureInfo.InvariantCulture, "Failed GetAssetBundlePath : {0}", assetName));
        return null;
    }

    /// <summary>The dependencies of the archive at <paramref name="url"/> (a name, or a path under the export folder); null when unknown or without any.</summary>
    public string[]? GetAllDependenciesByUrl(string url)
    {
        string name = PathHelper.AssetsBundlePath2Name(url);
        for (int i = m_ActiveAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (m_ActiveAssetDataPackages[i].GetAssetBundleDepends(name, out string[]? depends))
            {
                return depends;
            }
        }

        return null;
    }

    /// <summary>The archive that holds the name, from all packages, the last loaded first.</summary>
    public ABUnit? GetABUnit(string? name)
    {
        for (int i = m_AllAssetDataPackages.Count - 1; i >= 0; i--)
        {
            if (m_AllAssetDataPackages[i].GetABUnit(name) is ABUnit unit)
            {
                return unit;
            }
        }

        return null;
    }

    /// <summary>The archives of all packages, the last loaded package's first.</summary>
    public List<ABUnit> GetAllABUnit()
    {
        List<ABUnit> result = [];
        for (int i = m_AllAssetDataPackages.Count - 1; i >= 0; i--)
        {
            result.AddRange(m_AllAssetDataPackages[i].GetAllABUnit());
        }

        return result;
    }

    /// <summary>
    /// Build tool: adds an archive to the package its name belongs to (created when missing,
    /// stamped with the current local tick count) and returns its index there; -1 and no
    /// package for an empty name.
    /// </summary>
    public int AddAssetBundleName(string? name, string[]? depends, string? md5, int fileSize, long buildTime, out AssetDataPackage? package)
    {
        package = null;
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        GetPackageKeyFromABName(name, out string key, out string path);
        package = GetAssetDataPackage(key);
        if (package is null)
        {
            package = new AssetDataPackage(key, path, DateTime.Now.Ticks);
            m_AllAssetDataPackages.Add(package);
            Log.i("#Create Res Group:" + key);
        }

        return package.AddAssetBundleName(name, depends, md5, fileSize, buildTime);
    }

    /// <summary>Build tool: adds an entry to the package with that key; false (logged) when there is none.</summary>
    public bool AddAssetData(string? key, AssetData? data)
    {
        if (GetAssetDataPackage(key) is not AssetDataPackage package)
        {
            EngineLog.Error("Not Find Group:" + key);
            return false;
        }

        return package.AddAssetData(data);
    }

    /// <summary>
    /// The package key and export path of an archive name: the whole name without a "/", else its
    /// first folder, except that a localised ("i18res") or sub-resource ("subres") folder gives a
    /// key with the folder below it in brackets.
    /// </summary>
    public static void GetPackageKeyFromABName(string name, out string key, out string path)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            key = name;
            path = name;
            return;
        }

        key = name[..slash];
        path = key;
        foreach (string mark in (ReadOnlySpan<string>)[I18N_RES_MARK, SUB_RES_MARK])
        {
            if (name.Contains(mark, StringComparison.Ordinal))
            {
                if (SpecialFolderProcess(name, mark, out string? special, out string? specialPath) && !string.IsNullOrEmpty(special))
                {
                    key = special;
                    path = specialPath!;
                }

                return;
            }
        }
    }

    /// <summary>
    /// For a name holding <paramref name="parren"/>: p is the name up to the character after the
    /// mark, s the folder that follows; a non-empty s gives key "p[s]" and path "ps". False when
    /// the mark is absent.
    /// </summary>
    public static bool SpecialFolderProcess(string name, string parren, out string? keyResult, out string? pathResult)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(parren);
        keyResult = null;
        pathResult = null;
        int at = name.IndexOf(parren, StringComparison.Ordinal);
        if (at < 0)
        {
            return false;
        }

        int end = Math.Min(at + parren.Length + 1, name.Length);
        string p = name[..end];
        int next = name.IndexOf('/', end);
        string s = next < 0 ? name[end..] : name[end..next];
        if (s.Length > 0)
        {
            keyResult = string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", p, s);
            pathResult = string.Format(CultureInfo.InvariantCulture, "{0}{1}", p, s);
        }

        return true;
    }

    /// <summary>A package made from a stored form and the path it came from.</summary>
    public static AssetDataPackage BuildAssetDataPackage(AssetDataPackage.SerializeData data, string? path) => new(data, path);

    /// <summary>Saves every package below <paramref name="outFolder"/>, in order.</summary>
    public void Save(string outFolder)
    {
        foreach (AssetDataPackage package in m_AllAssetDataPackages)
        {
            package.Save(outFolder);
        }
    }

    public void Dump()
    {
        Log.i("#DUMP AssetDataTable BEGIN");
        foreach (AssetDataPackage package in m_AllAssetDataPackages)
        {
            package.Dump();
        }

        Log.i("#DUMP AssetDataTable END");
    }
}
