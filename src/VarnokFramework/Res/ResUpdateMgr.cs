/*
 * Runs a hot update in two stages over the packages given to AddPackage. CheckUpdate asks each
 * handler for its need list and ends when the last one has answered; StartUpdate then takes the
 * handlers one after another, moving on from each one's callback and skipping those with nothing
 * to fetch. A wrap keeps its handler between the stages, so an update works from the lists an
 * earlier check left there. Each stage reports once through its own listener.
 */
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>Checks and updates every registered package in turn; a check and an update share one busy flag.</summary>
public sealed class ResUpdateMgr : TSingleton<ResUpdateMgr>
{
    public const int RES_UPDATE_EVENT_FINISH = 1;

    private List<ResPackageWrap>? m_UpdatePackageList;
    private Action<bool>? m_OnCheckUpdateListener;
    private Action<bool>? m_OnUpdateListener;
    private int m_CheckFinishCount;
    private int m_UpdateIndex = -1;
    private bool m_IsUpdateing;
    private bool m_CheckSucceeded = true;

    public bool isUpdateing => m_IsUpdateing;

    /// <summary>
    /// False when some package's last check failed (no table, a bad table, a busy handler): the
    /// check listener's false then means "could not tell", not "nothing newer". Read it in the listener.
    /// </summary>
    public bool checkSucceeded => m_CheckSucceeded;

    public bool needUpdate => m_UpdatePackageList?.Exists(w => w.handler.needUpdate) ?? false;

    /// <summary>
    /// The range test covers the index resting at -1 before the first package and at Count after
    /// the last.
    /// </summary>
    public ResPackageHandler? currentUpdateHandler =>
        m_IsUpdateing && m_UpdatePackageList is not null && m_UpdateIndex >= 0 && m_UpdateIndex < m_UpdatePackageList.Count
            ? m_UpdatePackageList[m_UpdateIndex].handler
            : null;

    public float needUpdateFileSize => Sum(h => h.needUpdateFileSize);

    /// <summary>
    /// The sum runs in float, which holds whole counts exactly up to 16,777,216.
    /// </summary>
    public int needUpdateFileCount => (int)Sum(h => h.needUpdateFileCount);

    public int alreadyUpdateFileCount => (int)Sum(h => h.alreadyUpdateFileCount);

    public float alreadyUpdateFileSize => m_UpdatePackageList is null ? 0 : Sum(h => h.alreadyUpdateFileSize) + (WWWDownloader.S?.alreadyDownloadSize ?? 0);

    public IReadOnlyList<ResPackageHandler> handlers => m_UpdatePackageList?.ConvertAll(w => w.handler) ?? [];

    public void AddPackage(ResPackage? package, Action<ResPackage, int>? l)
    {
        if (package is null)
        {
            return;
        }

        m_UpdatePackageList ??= [];
        m_UpdatePackageList.Add(new ResPackageWrap(package, l));
    }

    public void CheckUpdate(Action<bool>? checkResultListener)
    {
        // A call while busy is dropped: its listener is neither stored nor called.
        if (m_IsUpdateing)
        {
            return;
        }

        m_OnCheckUpdateListener = checkResultListener;
        m_IsUpdateing = true;
        // Without packages no handler would call back, so the check has to end here or the busy
        // flag would stay set.
        if (m_UpdatePackageList is not { Count: > 0 })
        {
            FinishCheck();
            return;
        }

        // Reset before the loop, because a busy handler answers inside CheckUpdateList, before the
        // next one is asked.
        m_CheckFinishCount = 0;
        // Loops over a copy: the last answer may come inside the loop and run the listener, which
        // may change the list.
        foreach (ResPackageWrap wrap in m_UpdatePackageList.ToArray())
        {
            wrap.handler.CheckUpdateList(OnPackageUpdateCheckResult);
        }
    }

    public void StartUpdate(Action<bool>? updateResultListener)
    {
        if (m_IsUpdateing)
        {
            return;
        }

        m_IsUpdateing = true;
        m_OnUpdateListener = updateResultListener;
        // Nothing to fetch counts as success, so the listener gets true.
        if (!needUpdate)
        {
            FinishUpdate();
            return;
        }

        m_UpdateIndex = -1;
        StartNextPackage();
    }

    public void Clear()
    {
        m_UpdatePackageList?.Clear();
        m_OnCheckUpdateListener = null;
        m_OnUpdateListener = null;
    }

    private float Sum(Func<ResPackageHandler, float> of)
    {
        float sum = 0;
        if (m_UpdatePackageList is not null)
        {
            foreach (ResPackageWrap wrap in m_UpdatePackageList)
            {
                sum += of(wrap.handler);
            }
        }

        return sum;
    }

    private void OnPackageUpdateCheckResult(ResPackageHandler handler)
    {
        // Failed checks are counted too: with three packages the third answer ends the check,
        // whatever the results were.
        m_CheckFinishCount++;
        if (m_CheckFinishCount == m_UpdatePackageList!.Count)
        {
            FinishCheck();
        }
    }

    private void FinishCheck()
    {
        m_CheckSucceeded = m_UpdatePackageList?.TrueForAll(w => w.handler.checkSucceeded) ?? true;
        // The flag and the field are cleared before the call, so the listener can start the update
        // or another check at once without its new listener being wiped afterwards.
        m_IsUpdateing = false;
        Action<bool>? listener = m_OnCheckUpdateListener;
        m_OnCheckUpdateListener = null;
        listener?.Invoke(needUpdate);
    }

    private void StartNextPackage()
    {
        if (m_UpdatePackageList is null)
        {
            FinishUpdate();
            return;
        }

        // The increment comes first, so -1 leads to package 0. If only package 1 of three needs an
        // update, 0 is skipped and 1 started; its callback comes back here, 2 is skipped, and 3
        // ends the loop.
        while (++m_UpdateIndex < m_UpdatePackageList.Count)
        {
            ResPackageHandler handler = m_UpdatePackageList[m_UpdateIndex].handler;
            if (handler.needUpdate)
            {
                handler.StartUpdate(OnPackageUpdateResult);
                return;
            }
        }

        FinishUpdate();
    }

    private void OnPackageUpdateResult(ResPackageHandler handler)
    {
        // The index still points at the package that just ended. Its listener gets the finish
        // event after a failed update as well; the outcome is in the handler's updateResult.
        ResPackageWrap wrap = m_UpdatePackageList![m_UpdateIndex];
        wrap.listener?.Invoke(wrap.package, RES_UPDATE_EVENT_FINISH);
        StartNextPackage();
    }

    private void FinishUpdate()
    {
        m_IsUpdateing = false;
        Action<bool>? listener = m_OnUpdateListener;
        m_OnUpdateListener = null;
        // A handler drops its need list only after a fully successful update, so one failed
        // package turns this into false.
        listener?.Invoke(!needUpdate);
    }

    /// <summary>A registered package, its listener and its handler (made on first use).</summary>
    public sealed class ResPackageWrap(ResPackage package, Action<ResPackage, int>? listener)
    {
        private readonly ResPackage m_Package = package;
        private readonly Action<ResPackage, int>? m_Listener = listener;
        private ResPackageHandler? m_Handler;

        public ResPackage package => m_Package;

        public Action<ResPackage, int>? listener => m_Listener;

        public ResPackageHandler handler => m_Handler ??= new ResPackageHandler(m_Package);
    }
}
