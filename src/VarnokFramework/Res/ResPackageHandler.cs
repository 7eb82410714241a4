using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using VarnokFramework.Net;
using Timer = VarnokFramework.Core.Timers.Timer;

namespace VarnokFramework.Res;

/// <summary>
/// Brings one package up to date: downloads the server's table, lists the archives that are new
/// or newer, downloads them one at a time (each checked against the table's md5), records each
/// arrival, and finally installs the server's table for the next start. Failed archives are
/// retried in at most <see cref="MAX_RETRY_BATCHES"/> further batches, <see cref="RETRY_PAUSE_SECONDS"/>
/// real seconds apart; then the update reports failure and keeps the earlier table. Archive names
/// come from the server: a table holding a name that could leave the resource cache is refused
/// whole, and every path is checked to lie inside the cache before anything is written there.
/// </summary>
public sealed class ResPackageHandler
{
    public const int MAX_RETRY_BATCHES = 3;
    public const float RETRY_PAUSE_SECONDS = 2f;

    private const string HolderName = "ResPackageHolder";

    private bool m_UpdateResult;
    private readonly ResPackage m_Package;
    private List<ABUnit>? m_NeedUpdateFileList;
    private Dictionary<string, ABUnit>? m_UpdateUnitMap;
    private ResLoader? m_Loader;
    private Action<ResPackageHandler>? m_CheckListener;
    private Action<ResPackageHandler>? m_DownloadListener;
    private Action<ResPackageHandler>? m_UpdateListener;
    private ResUpdateRecord? m_Record;
    private readonly List<ABUnit> m_UpdateFailedList = [];
    private float m_NeedUpdateFileSize;
    private int m_NeedUpdateFileCount;
    private float m_AlreadyUpdateFileSize;
    private int m_AlreadyUpdateFileCount;
    private int m_RetryBatches;
    private bool m_CheckSucceeded = true;

    public ResPackageHandler(ResPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        m_Package = package;
    }

    public bool updateResult => m_UpdateResult;

    public ResPackage package => m_Package;

    public bool needUpdate => m_NeedUpdateFileList is { Count: > 0 };

    public int needUpdateFileCount => m_NeedUpdateFileCount;

    public int alreadyUpdateFileCount => m_AlreadyUpdateFileCount;

    public float alreadyUpdateFileSize => m_AlreadyUpdateFileSize;

    public float needUpdateFileSize => m_NeedUpdateFileSize;

    /// <summary>
    /// False when the last check could not learn what the server holds (the table did not arrive,
    /// did not decode, named an archive outside the cache, or the handler was busy): its need
    /// list is then the earlier one, not "nothing newer".
    /// </summary>
    public bool checkSucceeded => m_CheckSucceeded;

    public string currentUpdateFile => WWWDownloader.S?.targetFile ?? string.Empty;

    /// <summary>The archives the last check found, in its order.</summary>
    public IReadOnlyList<ABUnit> needUpdateFileList => m_NeedUpdateFileList ?? [];

    public static string AssetName2ResName(string assetName) => string.Format(CultureInfo.InvariantCulture, "HotUpdateRes:{0}", assetName);

    /// <summary>The check with the md5 of the table: an archive whose bytes differ is refused.</summary>
    public static Func<byte[], bool> Md5Checker(ABUnit unit, string url)
    {
        ArgumentNullException.ThrowIfNull(unit);
        string? expected = unit.md5;
        return raw =>
        {
            if (string.IsNullOrEmpty(expected))
            {
                return true;
            }

#pragma warning disable CA5351 // the table's md5 names the archive's content; the check is against a wrong or damaged file
            string actual = Convert.ToHexStringLower(MD5.HashData(raw));
#pragma warning restore CA5351
            if (string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            EngineLog.Error("download md5 " + actual + " differs from the table's " + expected + ",url=" + NetHelper.SafeUrl(url));
            return false;
        };
    }

    public void CheckUpdateList(Action<ResPackageHandler>? callBack)
    {
        if (m_Loader is not null)
        {
            // The caller waits for an answer (the update manager stays busy until every package
            // answered): a check that cannot run now is a failed check, answered at once.
            Log.w("Package Handler is Working.");
            m_CheckSucceeded = false;
            callBack?.Invoke(this);
            return;
        }

        m_CheckSucceeded = false;

        m_Record?.Close();
        m_Record = new ResUpdateRecord(m_Package);
        m_Record.Load();
        m_Record.ModifyAssetDataTable(AssetDataTable.S);
        m_Record.Close();

        m_Loader = ResLoader.Allocate(HolderName, null);
        m_CheckListener = callBack;
        string name = AssetName2ResName(m_Package.configFile);
        m_Loader.Add2Load(name, OnRemoteABConfigDownloadFinish, true);
        ResMgr.S?.GetRes<HotUpdateRes>(name)?.SetUpdateInfo(
            PathHelper.persistentDownloadCachePath + m_Package.configFile, m_Package.GetAssetUrl(m_Package.configFile), 1000, null);
        m_Loader.LoadAsync(null);
    }

    public void StartUpdate(Action<ResPackageHandler>? callBack)
    {
        if (!needUpdate)
        {
            Log.i("No Update List For Update");
            callBack?.Invoke(this);
            return;
        }

        m_UpdateListener = callBack;
        m_AlreadyUpdateFileSize = 0;
        m_AlreadyUpdateFileCount = 0;
        m_RetryBatches = 0;
        m_UpdateResult = false;
        m_Record ??= new ResUpdateRecord(m_Package);
        RunBatch(m_NeedUpdateFileList!);
    }

    public void DownloadPackage(Action<ResPackageHandler>? callback)
    {
        if (m_Loader is not null)
        {
            Log.w("Package Handler is Working.");
            return;
        }

        m_Loader = ResLoader.Allocate(HolderName, null);
        m_DownloadListener = callback;
        string name = AssetName2ResName(m_Package.packageName);
        m_Loader.Add2Load(name, OnPackageDownloadFinish, true);
        ResMgr.S?.GetRes<HotUpdateRes>(name)?.SetUpdateInfo(
            PathHelper.persistentDownloadCachePath + m_Package.relativeLocalParentFolder + m_Package.zipFileName, m_Package.zipUrl, 10000, null);
        m_Loader.LoadAsync(null);
    }

    /// <summary>Extracts the downloaded zip into the package's folder, replacing it only when every entry is out; <paramref name="callback"/> runs at the end either way.</summary>
    public void UnZipPackage(Action<ResPackageHandler>? callback)
    {
        string zip = PathHelper.persistentDownloadCachePath + m_Package.relativeLocalParentFolder + m_Package.zipFileName;
        ZipMgr.S?.UnZip(zip, PathHelper.persistentDataPath4Res + m_Package.relativeLocalPackageFolder, (_, _) => callback?.Invoke(this), (_, _, _) => callback?.Invoke(this), null);
    }

    public void Dump()
    {
        if (m_NeedUpdateFileList is null)
        {
            Log.i("Not Need 2 Update");
            return;
        }

        var text = new StringBuilder();
        text.Append("#Package:").Append(m_Package.packageName).Append('\n');
        foreach (ABUnit unit in m_NeedUpdateFileList)
        {
            text.Append("    :").Append(unit.ToString()).Append('\n');
        }

        Log.i(text.ToString());
    }

    private void OnRemoteABConfigDownloadFinish(bool result, IRes res)
    {
        if (result && res is HotUpdateRes)
        {
            m_CheckSucceeded = ProcessRemoteTable();
        }
        else
        {
            EngineLog.Error("Download remote abConfig File Failed.");
            GiveLoaderBack();
        }

        Action<ResPackageHandler>? listener = m_CheckListener;
        m_CheckListener = null;
        listener?.Invoke(this);
    }

    /// <summary>Makes the need list from the downloaded table; false (the earlier list kept) when the table cannot be used.</summary>
    private bool ProcessRemoteTable()
    {
        List<ABUnit>? list = ReadRemoteTable(m_Package, PathHelper.persistentDownloadCachePath + m_Package.configFile, AssetDataTable.S);
        GiveLoaderBack();
        if (list is null)
        {
            return false;
        }

        m_NeedUpdateFileList = list;
        m_NeedUpdateFileCount = list.Count;
        m_NeedUpdateFileSize = 0;
        foreach (ABUnit unit in list)
        {
            m_NeedUpdateFileSize += unit.fileSize;
        }

        return true;
    }

    /// <summary>
    /// The archives of the downloaded table at <paramref name="file"/> that are new or newer than
    /// in <paramref name="local"/>, without the package's black-listed ones; null (logged) when the
    /// table does not load, or names an archive or a dependency that breaks the archive-name rule
    /// or would land outside the resource cache: such a table is never used, so nothing it names
    /// is fetched, written or deleted.
    /// </summary>
    public static List<ABUnit>? ReadRemoteTable(ResPackage package, string file, AssetDataTable local)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(local);
        var remote = new AssetDataTable();
        try
        {
            remote.LoadPackageFromFile(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error("remote table " + file + ":" + ex.Message);
        }

        if (remote.allAssetDataPackages.Count == 0)
        {
            // A table that does not decode lists nothing: the installed archives stay as they are.
            EngineLog.Error("remote table unreadable:" + NetHelper.SafeUrl(package.GetAssetUrl(package.configFile)));
            return null;
        }

        bool safe = true;
        foreach (ABUnit unit in remote.GetAllABUnit())
        {
            safe &= IsSafeArchiveName(package, unit.abName);
            foreach (string depend in unit.abDepends ?? [])
            {
                safe &= IsSafeArchiveName(package, depend);
            }
        }

        if (!safe)
        {
            return null;
        }

        List<ABUnit> list = ABUnitHelper.CalculateLateList(local, remote, true) ?? [];
        if (package.updateBlackList is List<string> black)
        {
            foreach (string name in black)
            {
                int last = list.FindLastIndex(u => u.abName == name);
                if (last >= 0)
                {
                    list.RemoveAt(last);
                }
            }
        }

        return list;
    }

    /// <summary>Where an archive of <paramref name="package"/> goes in the resource cache, or null when that path would lie outside it.</summary>
    public static string? CachePath(ResPackage package, string abName)
    {
        ArgumentNullException.ThrowIfNull(package);
        string path = PathHelper.persistentDataPath4Res + package.GetABLocalRelativePath(abName);
        return PathHelper.IsInsideFolder(PathHelper.persistentDataPath4Res, path) ? path : null;
    }

    private static bool IsSafeArchiveName(ResPackage package, string? name)
    {
        if (ArchivePath.IsSafe(name) && CachePath(package, name!) is not null)
        {
            return true;
        }

        EngineLog.Error("refused archive name from the server:" + name + ",url=" + NetHelper.SafeUrl(package.GetAssetUrl(package.configFile)));
        return false;
    }

    private void RunBatch(List<ABUnit> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        if (m_Loader is not null)
        {
            // A zip download holds the handler: the update cannot run, and says so, rather than
            // leave its caller (and the update manager's busy flag) waiting for good.
            Log.w("Package Handler is Working.");
            m_UpdateResult = false;
            EndUpdate();
            return;
        }

        m_Loader = ResLoader.Allocate(HolderName, null);
        m_UpdateUnitMap ??= new Dictionary<string, ABUnit>(StringComparer.Ordinal);
        m_UpdateUnitMap.Clear();
        foreach (ABUnit unit in list)
        {
            string? path = ArchivePath.IsSafe(unit.abName) ? CachePath(m_Package, unit.abName!) : null;
            if (path is null)
            {
                // The check refuses such tables; this is the last guard before a write.
                EngineLog.Error("refused archive name from the server:" + unit.abName);
                m_UpdateFailedList.Add(unit);
                continue;
            }

            string name = AssetName2ResName(unit.abName!);
            m_UpdateUnitMap[name] = unit;
            m_Loader.Add2Load(name, OnResUpdateFinish, true);
            string url = m_Package.GetAssetUrl(m_Package.GetABLocalRelativePath(unit.abName!));
            ResMgr.S?.GetRes<HotUpdateRes>(name)?.SetUpdateInfo(path, url, unit.fileSize, Md5Checker(unit, url));
        }

        m_Loader.LoadAsync(OnPackageUpdateFinish);
    }

    private void OnResUpdateFinish(bool result, IRes res)
    {
        if (m_UpdateUnitMap is null || !m_UpdateUnitMap.TryGetValue(res.name, out ABUnit? unit))
        {
            return;
        }

        if (result)
        {
            m_AlreadyUpdateFileSize += unit.fileSize;
            m_AlreadyUpdateFileCount++;
            m_Record?.AddRecord(unit.abName ?? string.Empty, unit.md5 ?? string.Empty, unit.fileSize, unit.buildTime);
        }
        else
        {
            EngineLog.Error("Update Res Failed:" + res.name);
            m_UpdateFailedList.Add(unit);
        }
    }

    private void OnPackageUpdateFinish()
    {
        if (m_UpdateFailedList.Count > 0)
        {
            GiveLoaderBack();
            List<ABUnit> failed = [.. m_UpdateFailedList];
            m_UpdateFailedList.Clear();
            if (m_RetryBatches >= MAX_RETRY_BATCHES)
            {
                // A file the server cannot give would otherwise be asked for without end.
                EngineLog.Error("## Update Failed After Retries:" + m_Package.packageName + ", " + failed.Count + " archives missing");
                m_UpdateResult = false;
                m_Record?.Close();
                EndUpdate();
                return;
            }

            m_RetryBatches++;
            Log.w("## Try Start Update Failed Res.");
            Timer? timer = Timer.S;
            if (timer is null)
            {
                RunBatch(failed);
            }
            else
            {
                timer.Post2Really(_ => RunBatch(failed), RETRY_PAUSE_SECONDS);
            }

            return;
        }

        m_UpdateResult = m_Loader?.IsAllResLoadSuccess() ?? false;
        if (m_UpdateResult)
        {
            m_NeedUpdateFileList = null;
            m_UpdateUnitMap = null;
        }

        GiveLoaderBack();
        InstallTable();
        m_Record?.Delete();
        EndUpdate();
    }

    private void EndUpdate()
    {
        Action<ResPackageHandler>? listener = m_UpdateListener;
        m_UpdateListener = null;
        listener?.Invoke(this);
    }

    private void InstallTable()
    {
        string from = PathHelper.persistentDownloadCachePath + m_Package.configFile;
        string to = PathHelper.persistentDataPath4Res + m_Package.configFile;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("install table " + to + ":" + ex.Message);
        }
    }

    private void OnPackageDownloadFinish(bool result, IRes res)
    {
        GiveLoaderBack();
        Action<ResPackageHandler>? listener = m_DownloadListener;
        m_DownloadListener = null;
        listener?.Invoke(this);
    }

    private void GiveLoaderBack()
    {
        m_Loader?.Recycle2Cache();
        m_Loader = null;
    }
}
