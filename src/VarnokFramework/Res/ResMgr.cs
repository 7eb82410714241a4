using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Hosting;
using Engine.Storage;
using VarnokFramework.Config;
using VarnokFramework.Core.Containers;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// The registry of every resource by name. It removes released resources at the next frame after a
/// loader let go of some, runs at most <see cref="MAX_ROUTINE_COUNT"/> asynchronous loads at once,
/// and at start-up loads the asset data table and clears downloaded archives that an application
/// update has made stale. Main thread only.
/// </summary>
[TComponentSingletonName("[Tools]/ResMgr")]
public sealed class ResMgr : TComponentSingleton<ResMgr>, IEnumeratorTaskMgr
{
    /// <summary>Settings-store key of the packaged table's first build time, as a 32-bit integer.</summary>
    public const string INNER_RES_BUILDTIME = "eirv_1988520905";

    /// <summary>Settings-store key of the packaged table's first package key.</summary>
    public const string INNER_RES_PACKAGE = "eirp_1988520905";

    private const int MAX_ROUTINE_COUNT = 8;

    private readonly Dictionary<string, IRes> m_ResDictionary = new(StringComparer.Ordinal);
    private readonly List<IRes> m_ResList = [];
    private int m_CurrentRoutineCount;
    private readonly int m_MaxRoutineCount = MAX_ROUTINE_COUNT;
    private readonly Queue<IEnumeratorTask> m_IEnumeratorTaskStack = new();
    private readonly bool m_IsWorking = true;
    private bool m_IsResMapDirty;

    // The packaged table's archives by name, as they were before the downloaded tables replaced
    // them: what a set-aside download falls back to.
    private readonly Dictionary<string, ABUnit> m_PackagedUnits = new(StringComparer.Ordinal);

    public int totalResCount => m_ResList.Count;

    /// <summary>Asynchronous tasks running now.</summary>
    public int currentRoutineCount => m_CurrentRoutineCount;

    public void Init()
    {
        Log.i("[ResMgr] init");
        ReloadABTable();
    }

    /// <summary>
    /// Rebuilds the table: the packaged packages, the new-install check, the downloaded ones, then
    /// the "EN" selection. A downloaded table that cannot be read or loaded is set aside (the
    /// packaged one stands), and a downloaded archive that is missing counts as the packaged
    /// build, so the next update fetches both again.
    /// </summary>
    public void ReloadABTable()
    {
        AssetDataTable table = AssetDataTable.S;
        table.Reset();
        List<string> packaged = [];
        FileMgr.S.GetFileInInner(ProjectPathConfig.assetsBundleConfigFile, packaged);
        foreach (string file in packaged)
        {
            table.LoadPackageFromFile(file);
        }

        m_PackagedUnits.Clear();
        foreach (ABUnit unit in table.GetAllABUnit())
        {
            if (unit.abName is not null)
            {
                m_PackagedUnits.TryAdd(unit.abName, new ABUnit(unit.abName, unit.abDepends, unit.md5, unit.buildTime, unit.fileSize));
            }
        }

        ProcessNewInstall();
        foreach (string file in CachedTableFiles())
        {
            table.LoadPackageFromFile(file);
        }

        foreach (ABUnit unit in table.GetAllABUnit())
        {
            if (ArchivePath.IsSafe(unit.abName) && !File.Exists(PathHelper.AssetBundleName2PersistPath(unit.abName!)))
            {
                ForgetDownload(unit);
            }
        }

        table.SetI18NRes("EN");
    }

    /// <summary>
    /// After the archive <paramref name="name"/> failed to load from <paramref name="path"/>: when
    /// that is the downloaded copy and its file cannot be read or is no archive, sets it aside,
    /// makes the table count the packaged build (so the next update fetches it again) and returns
    /// true, so the caller loads the packaged copy. False for any other failure (a packaged copy,
    /// an archive of that name already loaded).
    /// </summary>
    public bool SetAsideBrokenDownload(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(path);
        if (!ArchivePath.IsSafe(name) || path != PathHelper.AssetBundleName2PersistPath(name) || !File.Exists(path))
        {
            return false;
        }

        try
        {
            AssetArchive.ReadManifest(File.ReadAllBytes(path), path);
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string? keptAs = AtomicFile.SetAside(path, DateTime.Now);
            EngineLog.Error("downloaded archive " + name + " cannot be loaded (" + ex.Message + "); set aside as " + (keptAs ?? "nothing") + ", the packaged copy is used");
            if (AssetDataTable.S.GetABUnit(name) is ABUnit unit)
            {
                ForgetDownload(unit);
            }

            return keptAs is not null;
        }
    }

    /// <summary>The registered resource; with <paramref name="createNew"/> one is made and registered when none is.</summary>
    public IRes? GetRes(string? name, bool createNew)
    {
        if (name is null)
        {
            return null;
        }

        if (m_ResDictionary.TryGetValue(name, out IRes? res))
        {
            return res;
        }

        if (!createNew)
        {
            return null;
        }

        res = ResFactory.Create(name);
        if (res is not null)
        {
            m_ResDictionary[name] = res;
            m_ResList.Add(res);
        }

        return res;
    }

    /// <summary>The registered resource as kind <typeparamref name="T"/>, or null.</summary>
    public T? GetRes<T>(string? name)
        where T : class, IRes => GetRes(name, false) as T;

    /// <summary>The registered resource's asset as <typeparamref name="T"/>, or null.</summary>
    public T? GetAsset<T>(string? name)
        where T : class => GetRes(name, false)?.asset as T;

    public void SetResMapDirty() => m_IsResMapDirty = true;

    /// <summary>Removes, last first, every resource that nobody holds, that is not loading and that lets go; each goes back to its pool.</summary>
    public void RemoveUnusedRes()
    {
        if (!m_IsResMapDirty)
        {
            return;
        }

        m_IsResMapDirty = false;
        for (int i = m_ResList.Count - 1; i >= 0; i--)
        {
            IRes res = m_ResList[i];
            if (res is IRefCounter { refCount: <= 0 } && res.resState != eResState.kLoading && res.ReleaseRes())
            {
                m_ResList.RemoveAt(i);
                m_ResDictionary.Remove(res.name);
                (res as ICacheType)?.Recycle2Cache();
            }
        }
    }

    public void PostIEnumeratorTask(IEnumeratorTask task)
    {
        if (task is null)
        {
            return;
        }

        m_IEnumeratorTaskStack.Enqueue(task);
        TryStartNextIEnumeratorTask();
    }

    /// <summary>Starts the routine that <paramref name="task"/> returns at once, outside the limit.</summary>
    public void PostEnumeratorTask(Func<IEnumerator> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        StartRoutine(task());
    }

    /// <summary>Starts <paramref name="routine"/> at once, outside the limit.</summary>
    public void PostIEnumerator(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Logs the loaded archive count and the registered archives.</summary>
    public void Dump()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"## BEGIN DUMP ALL AssetBundle State# ActiveCount:{AssetBundleRes.activeCount}\n");
        foreach (IRes res in m_ResList)
        {
            if (res is AssetBundleRes)
            {
                text.Append("    #ABName:").Append(res.name).Append('\n');
            }
        }

        text.Append("## END DUMP ALL AssetBundle State\n");
        Log.i(text.ToString());
    }

    /// <summary>After an application update, deletes the downloaded archives the packaged table holds newer builds of, and records the packaged table.</summary>
    public void ProcessNewInstall()
    {
        bool newInstall = CheckIsNewInstall();
        Log.i("Check Is New Install:" + (newInstall ? "True" : "False"));
        if (!newInstall)
        {
            return;
        }

        var downloaded = new AssetDataTable();
        foreach (string file in CachedTableFiles())
        {
            downloaded.LoadPackageFromFile(file);
        }

        foreach (ABUnit unit in ABUnitHelper.CalculateLateList(downloaded, AssetDataTable.S, false) ?? [])
        {
            // Only names that stay inside the resource cache are deleted.
            if (ArchivePath.IsSafe(unit.abName))
            {
                string path = PathHelper.AssetBundleName2PersistPath(unit.abName!);
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
        }

        List<AssetDataPackage> packages = AssetDataTable.S.allAssetDataPackages;
        if (packages.Count > 0)
        {
            SettingsStore settings = Application.Settings;
            settings.SetString(INNER_RES_PACKAGE, packages[0].key);
            settings.SetInt(INNER_RES_BUILDTIME, unchecked((int)packages[0].buildTime));
            settings.Save();
        }
    }

    /// <summary>True unless the recorded packaged package is still there with a build time (as a 32-bit integer) within 1 of the recorded one.</summary>
    public bool CheckIsNewInstall()
    {
        SettingsStore settings = Application.Settings;
        string key = settings.GetString(INNER_RES_PACKAGE, string.Empty);
        if (key.Length == 0)
        {
            return true;
        }

        int stored = settings.GetInt(INNER_RES_BUILDTIME, 0);
        if (AssetDataTable.S.GetAssetDataPackage(key) is not AssetDataPackage package)
        {
            return true;
        }

        long difference = (long)unchecked((int)package.buildTime) - stored;
        return difference is > 1 or < -1;
    }

    protected override double NextWork => m_IsWorking && m_IsResMapDirty ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        if (m_IsWorking && m_IsResMapDirty)
        {
            RemoveUnusedRes();
        }
    }

    protected override void OnDestroy()
    {
        // Archives stay loaded process-wide in the engine: a registry that goes lets go of them.
        foreach (IRes res in m_ResList)
        {
            res.ReleaseRes();
        }

        m_ResList.Clear();
        m_ResDictionary.Clear();
        base.OnDestroy();
    }

    /// <summary>The downloaded tables that load; each one that cannot be read or does not load is set aside.</summary>
    private static List<string> CachedTableFiles()
    {
        List<string> files = [];
        PathHelper.GetFileInFolder(PathHelper.persistentDataPath4Res, ProjectPathConfig.assetsBundleConfigFile, files);
        files.RemoveAll(file =>
        {
            var probe = new AssetDataTable();
            string fault = "it does not load";
            try
            {
                probe.LoadPackageFromFile(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                fault = ex.Message;
            }

            if (probe.allAssetDataPackages.Count > 0)
            {
                return false;
            }

            string? keptAs = AtomicFile.SetAside(file, DateTime.Now);
            EngineLog.Error("downloaded table " + file + " cannot be used (" + fault + "); set aside as " + (keptAs ?? "nothing") + ", the packaged table is used");
            return true;
        });
        return files;
    }

    /// <summary>The table counts the packaged build of a downloaded archive that is gone: the next check lists it again.</summary>
    private void ForgetDownload(ABUnit unit)
    {
        if (unit.abName is null)
        {
            return;
        }

        if (m_PackagedUnits.TryGetValue(unit.abName, out ABUnit? packaged))
        {
            unit.md5 = packaged.md5;
            unit.buildTime = packaged.buildTime;
        }
        else
        {
            unit.md5 = string.Empty;
            unit.buildTime = long.MinValue;
        }
    }

    private void TryStartNextIEnumeratorTask()
    {
        if (m_IEnumeratorTaskStack.Count == 0 || m_CurrentRoutineCount >= m_MaxRoutineCount)
        {
            return;
        }

        IEnumeratorTask task = m_IEnumeratorTaskStack.Dequeue();
        m_CurrentRoutineCount++;
        StartRoutine(task.StartIEnumeratorTask(OnIEnumeratorTaskFinish));
    }

    private void OnIEnumeratorTaskFinish()
    {
        m_CurrentRoutineCount--;
        TryStartNextIEnumeratorTask();
    }
}
