using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using VarnokFramework.Config;
using VarnokFramework.Data;

namespace VarnokFramework.Res;

/// <summary>
/// One package of the asset data table, loaded from (or saved as) one table file: its archives,
/// and a map from lower-case asset name to entry. An entry's archive index points into this
/// package's own archive list.
/// </summary>
public sealed class AssetDataPackage
{
    private const string AssetNameFailFormat = "Already Add AssetData :{0} \n OldAB:{1}      NewAB:{2}";

    private static readonly Lock s_RecordTypesLock = new();
    private static bool s_RecordTypesRegistered;

    private string m_Key;
    private long m_BuildTime;
    private string? m_ExportPath;
    private string? m_FolderPath;
    private readonly List<ABUnit> m_ABUnitArray = [];
    private Dictionary<string, AssetData>? m_AssetDataMap;

    /// <summary>A new, empty package of the build tool.</summary>
    public AssetDataPackage(string key, string? exportPath, long buildTime)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_Key = key;
        m_ExportPath = exportPath;
        m_BuildTime = buildTime;
    }

    /// <summary>A package made from its stored form and the path of the file it came from.</summary>
    public AssetDataPackage(SerializeData? data, string? path)
    {
        m_Key = string.Empty;
        m_FolderPath = path;
        SetSerizlizeData(data);
    }

    public string key => m_Key;

    /// <summary>When the package was built, in the build tool's time base; the tool may keep an earlier time for unchanged content.</summary>
    public long buildTime
    {
        get => m_BuildTime;
        set => m_BuildTime = value;
    }

    public string? exportPath => m_ExportPath;

    /// <summary>
    /// Takes a stored form: key, build time, the archives, and the entries in array order. A
    /// stored form holding a null archive or key is refused as a programming error; the loaders
    /// check files with <see cref="IsWellFormed"/> first.
    /// </summary>
    public void SetSerizlizeData(SerializeData? data)
    {
        if (data is null)
        {
            return;
        }

        if (!IsWellFormed(data))
        {
            throw new ArgumentException("a stored package needs a key and no null archive", nameof(data));
        }

        m_Key = data.key!;
        m_BuildTime = data.buildTime;
        m_ABUnitArray.Clear();
        if (data.abUnitArray is not null)
        {
            m_ABUnitArray.AddRange(data.abUnitArray);
        }

        if (data.assetDataArray is not null)
        {
            m_AssetDataMap ??= new Dictionary<string, AssetData>(StringComparer.Ordinal);
            foreach (AssetData? entry in data.assetDataArray)
            {
                AddAssetData(entry);
            }
        }
    }

    /// <summary>The stored form: key, build time, the archives, and the entries in the map's order (null without a map).</summary>
    public SerializeData GetSerializeData() => new()
    {
        key = m_Key,
        buildTime = m_BuildTime,
        abUnitArray = [.. m_ABUnitArray],
        assetDataArray = m_AssetDataMap is null ? null : [.. m_AssetDataMap.Values],
    };

    /// <summary>Empties the archive list and the entry map.</summary>
    public void Reset()
    {
        m_ABUnitArray.Clear();
        m_AssetDataMap?.Clear();
    }

    /// <summary>
    /// Adds an archive with its own entry and returns its index: -1 for an empty name, the
    /// existing entry's index for a name already present.
    /// </summary>
    public int AddAssetBundleName(string? name, string[]? depends, string? md5, int fileSize, long buildTime)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        if (GetAssetData(name) is AssetData existing)
        {
            return existing.assetBundleIndex;
        }

        m_ABUnitArray.Add(new ABUnit(name, depends, md5, buildTime, fileSize));
        int index = m_ABUnitArray.Count - 1;
        AddAssetData(new AssetData(name, eResType.kAssetBundle, index));
        return index;
    }

    /// <summary>The index of the first archive named exactly <paramref name="name"/>, else -1 with a warning.</summary>
    public int GetAssetBundleIndex(string? name)
    {
        for (int i = 0; i < m_ABUnitArray.Count; i++)
        {
            if (string.Equals(m_ABUnitArray[i].abName, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        Log.w("Failed Find AssetBundleIndex By Name:" + name);
        return -1;
    }

    /// <summary>The entry of the name, looked up in lower case; null without a map or a name.</summary>
    public AssetData? GetAssetData(string? name)
    {
        if (m_AssetDataMap is null || name is null)
        {
            return null;
        }

        return m_AssetDataMap.GetValueOrDefault(name.ToLowerInvariant());
    }

    /// <summary>
    /// Adds an entry under its lower-case name. False for a null entry or name, and for a name
    /// already present, which keeps the first entry and is logged.
    /// </summary>
    public bool AddAssetData(AssetData? data)
    {
        m_AssetDataMap ??= new Dictionary<string, AssetData>(StringComparer.Ordinal);
        if (data?.assetName is not string name)
        {
            return false;
        }

        string key = name.ToLowerInvariant();
        if (key.EndsWith(' '))
        {
            EngineLog.Error("Asset Name Is InValid:" + key);
        }

        if (m_AssetDataMap.TryAdd(key, data))
        {
            return true;
        }

        AssetData old = m_AssetDataMap[key];
        string oldAb = ArchiveNameAt(old.assetBundleIndex) ?? string.Empty;
        string newAb = ArchiveNameAt(data.assetBundleIndex) ?? string.Empty;
        string message = string.Format(CultureInfo.InvariantCulture, AssetNameFailFormat, name, oldAb, newAb);
        if (name.EndsWith("spritesdata", StringComparison.Ordinal) || oldAb.Contains("anim", StringComparison.Ordinal))
        {
            Log.w(message);
        }
        else
        {
            EngineLog.Error(message);
        }

        return false;
    }

    /// <summary>The name of archive <paramref name="index"/> when the map holds <paramref name="assetName"/> unchanged (its keys are lower case).</summary>
    public bool GetAssetBundleName(string? assetName, int index, out string? result)
    {
        result = null;
        if (m_AssetDataMap is null || assetName is null || index < 0 || index >= m_ABUnitArray.Count || !m_AssetDataMap.ContainsKey(assetName))
        {
            return false;
        }

        result = m_ABUnitArray[index].abName;
        return true;
    }

    /// <summary>The archive that holds the (lower-cased) name, or null.</summary>
    public ABUnit? GetABUnit(string? assetName) =>
        GetAssetData(assetName) is AssetData data ? ArchiveAt(data.assetBundleIndex) : null;

    public List<ABUnit> GetAllABUnit() => m_ABUnitArray;

    /// <summary>The loaded file's path followed directly by the name of the archive that holds the asset.</summary>
    public bool GetAssetBundlePath(string? assetName, out string? result)
    {
        result = null;
        if (GetABUnit(assetName) is not ABUnit unit)
        {
            return false;
        }

        result = m_FolderPath + unit.abName;
        return true;
    }

    /// <summary>The dependencies of the archive that holds the name (null when it has none).</summary>
    public bool GetAssetBundleDepends(string? abName, out string[]? result)
    {
        result = null;
        if (GetABUnit(abName) is not ABUnit unit)
        {
            return false;
        }

        result = unit.abDepends;
        return true;
    }

    /// <summary>Replaces this package's content by a table file's; logs and keeps it when the file is unreadable or foreign.</summary>
    public void LoadFromFile(string? path)
    {
        RegisterRecordTypes();
        object? read = SerializeHelper.DeserializeBinary(FileMgr.S.OpenReadStream(path));
        if (read is null)
        {
            EngineLog.Error("Failed Deserialize AssetDataTable:" + path);
            return;
        }

        if (read is not SerializeData data || !IsWellFormed(data))
        {
            EngineLog.Error("Failed Load AssetDataTable:" + path);
            return;
        }

        Reset();
        m_FolderPath = path;
        SetSerizlizeData(data);
    }

    /// <summary>Writes the stored form to "{outFolder}{exportPath}/asset_bindle_config.bin".</summary>
    public void Save(string outFolder)
    {
        RegisterRecordTypes();
        string path = string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", outFolder, m_ExportPath, ProjectPathConfig.assetsBundleConfigFile);
        bool saved = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            saved = SerializeHelper.SerializeBinary(path, GetSerializeData());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("Save AssetDataTable " + path + ": " + ex.Message);
        }

        if (saved)
        {
            Log.i("Success Save AssetDataTable:" + path);
        }
        else
        {
            EngineLog.Error("Failed Save AssetDataTable:" + path);
        }
    }

    /// <summary>Logs the key, the archives and the entry names, one piece a line.</summary>
    public void Dump()
    {
        var text = new StringBuilder();
        text.Append("#DUMP AssetDataGroup :").Append(m_Key).Append('\n');
        text.Append(" #DUMP AssetBundleNameArray BEGIN\n");
        foreach (ABUnit unit in m_ABUnitArray)
        {
            text.Append(unit).Append('\n');
        }

        text.Append(" #DUMP AssetBundleNameArray END\n");
        if (m_AssetDataMap is not null)
        {
            text.Append(" #DUMP AssetBundleNameArray BEGIN\n");
            foreach (string name in m_AssetDataMap.Keys)
            {
                text.Append(name).Append('\n');
            }

            text.Append(" #DUMP AssetBundleNameArray END\n");
        }

        text.Append("#DUMP AssetDataGroup END");
        Log.i(text.ToString());
    }

    /// <summary>
    /// Whether a stored form read from a file can be taken: it has a key and no null archive
    /// (entries point into the archive list by index, so a hole cannot be dropped).
    /// </summary>
    internal static bool IsWellFormed(SerializeData data) =>
        data.key is not null && (data.abUnitArray is null || Array.IndexOf(data.abUnitArray, null) < 0);

    /// <summary>
    /// Makes the table file's record classes known to the binary reader, under the names the file
    /// format stores (fixed, whatever namespace the classes live in).
    /// </summary>
    internal static void RegisterRecordTypes()
    {
        // Also called by the table read ahead on another core.
        lock (s_RecordTypesLock)
        {
            if (s_RecordTypesRegistered)
            {
                return;
            }

            BinaryRecordTypes.Register<SerializeData>("VarnokFramework.AssetDataPackage+SerializeData");
            BinaryRecordTypes.Register<ABUnit>("VarnokFramework.ABUnit");
            BinaryRecordTypes.Register<AssetData>("VarnokFramework.AssetData");
            s_RecordTypesRegistered = true;
        }
    }

    private ABUnit? ArchiveAt(int index) => index >= 0 && index < m_ABUnitArray.Count ? m_ABUnitArray[index] : null;

    private string? ArchiveNameAt(int index) => ArchiveAt(index)?.abName;

    /// <summary>The stored form of a package, the root record of a table file: its fields, in this order, are the file's members.</summary>
    public sealed class SerializeData
    {
        private string? m_Key;
        private ABUnit[]? m_ABUnitArray;
        private AssetData?[]? m_AssetDataArray;
        private long m_BuildTime;

        public string? key
        {
            get => m_Key;
            set => m_Key = value;
        }

        public ABUnit[]? abUnitArray
        {
            get => m_ABUnitArray;
            set => m_ABUnitArray = value;
        }

        public AssetData?[]? assetDataArray
        {
            get => m_AssetDataArray;
            set => m_AssetDataArray = value;
        }

        public long buildTime
        {
            get => m_BuildTime;
            set => m_BuildTime = value;
        }
    }
}
