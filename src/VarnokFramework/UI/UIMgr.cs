using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Core;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

/// <summary>
/// Owns every panel on screen: registers nothing itself, but opens, layers, shows, hides, caches
/// and closes the kinds registered in <see cref="UIDataTable"/>, gives their canvases drawing
/// orders, lets panels depend on other panels, and routes the back key from the top down.
/// </summary>
[TComponentSingletonName("[Tools]/UIMgr")]
public sealed partial class UIMgr : TComponentSingleton<UIMgr>
{
    /// <summary>The drawing-order step between the canvases inside one panel.</summary>
    public const int CANVAS_OFFSET = 10;

    private const string UIRootName = "Resources/UI/UIRoot";

    private int m_NextPanelID;
    private UIRoot? m_UIRoot;
    private readonly EnumEventSystem m_UIEventSystem = ObjectPool<EnumEventSystem>.S.Allocate() ?? new EnumEventSystem();
    private readonly List<PanelInfo> m_ActivePanelInfoList = [];
    private readonly Dictionary<int, PanelInfo> m_ActivePanelInfoMap = [];
    private readonly List<PanelInfo> m_CachedPanelList = [];
    private bool m_PanelSortingOrderDirty;
    private bool m_IsPanelInfoListChange;
    private PanelHideMask m_TopPanelHideMask = PanelHideMask.None;
    private IDialogPanel? m_CurrentShowDialog;
    private IPanelEventLogger? m_PanelEventLogger;
    private KeyCodeTracker? m_KeyCodeTracker;
    private OnEvent? m_BackKeyHandler;
    private PanelInfo[] m_WalkBuffer = new PanelInfo[16];

    public UIRoot? uiRoot => m_UIRoot;

    /// <summary>The private bus on which panel families exchange view events, keyed by panel id.</summary>
    public EnumEventSystem uiEventSystem => m_UIEventSystem;

    public PanelHideMask topPanelHideMask
    {
        get => m_TopPanelHideMask;
        set
        {
            if (m_TopPanelHideMask != value)
            {
                m_TopPanelHideMask = value;
                SetPanelSortingOrderDirty();
            }
        }
    }

    public IPanelEventLogger? panelEventLogger
    {
        get => m_PanelEventLogger;
        set => m_PanelEventLogger = value;
    }

    /// <summary>The back-key tracker the manager steps once per frame, after the frame's updates; null for none.</summary>
    public KeyCodeTracker? keyCodeTracker
    {
        get => m_KeyCodeTracker;
        set => m_KeyCodeTracker = value;
    }

    /// <summary>The open instances, bottom first (sorted at the last re-sort).</summary>
    public IReadOnlyList<PanelInfo> activePanelInfos => m_ActivePanelInfoList;

    /// <summary>Closed instances kept for reuse, oldest first.</summary>
    public IReadOnlyList<PanelInfo> cachedPanelInfos => m_CachedPanelList;

    /// <summary>The dialog shown through <see cref="OpenDialogPanel{T}"/>, while it is open.</summary>
    public IDialogPanel? currentShowDialog => IsOpen(m_CurrentShowDialog) ? m_CurrentShowDialog : null;

    public override void OnSingletonInit()
    {
        if (m_UIRoot is not null)
        {
            return;
        }

        m_UIRoot = SceneObject.World.FindComponents<UIRoot>().FirstOrDefault();
        if (m_UIRoot is null)
        {
            ResLoader loader = ResLoader.Allocate("UIMgr", null);
            if (loader.LoadSync(UIRootName) is Template template)
            {
                SceneObject root = template.Instantiate();
                root.MarkSurvivesSceneLoad();
                m_UIRoot = root.GetComponent<UIRoot>();
            }

            loader.Recycle2Cache();
        }

        if (m_UIRoot is null)
        {
            EngineLog.Error("Error:UIRoot Is Null.");
        }

        ObjectPool<PanelInfo>.S.maxCacheCount = 10;
        ObjectPool<PanelInfo.OpenParam>.S.maxCacheCount = 20;
        m_BackKeyHandler = OnBackKeyDown;
        EnumEventSystem.S.Register(EngineEventID.BackKeyDown, m_BackKeyHandler);
    }

    /// <summary>Uses a root placed by the caller instead of loading one.</summary>
    public void SetUIRoot(UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        m_UIRoot = root;
    }

    public void OpenPanel<T>(T uiID, params object[] args)
        where T : struct, IConvertible => OpenPanel(IntKey.ToInt(uiID), PanelType.Auto, null, args);

    public void OpenPanel<T>(T uiID, Action<AbstractPanel>? callBack, params object[] args)
        where T : struct, IConvertible => OpenPanel(IntKey.ToInt(uiID), PanelType.Auto, callBack, args);

    public void OpenPanel<T>(T uiID, PanelType panelType, Action<AbstractPanel>? listener, params object[] args)
        where T : struct, IConvertible => OpenPanel(IntKey.ToInt(uiID), panelType, listener, args);

    public void OpenTopPanel<T>(T uiID, Action<AbstractPanel>? callBack, params object[] args)
        where T : struct, IConvertible => OpenPanel(IntKey.ToInt(uiID), PanelType.Top, callBack, args);

    public void OpenBottomPanel<T>(T uiID, Action<AbstractPanel>? callBack, params object[] args)
        where T : struct, IConvertible => OpenPanel(IntKey.ToInt(uiID), PanelType.Bottom, callBack, args);

    public void OpenDependPanel<T>(int panelID, T uiID, Action<AbstractPanel>? callBack, params object[] args)
        where T : struct, IConvertible => OpenDependPanel(panelID, uiID, callBack, 1, args);

    public void OpenDependPanel<T>(int panelID, T uiID, Action<AbstractPanel>? callBack, int sortIndexOffset, params object[] args)
        where T : struct, IConvertible
    {
        PanelInfo? master = FindPanelInfoByPanelID(panelID);
        if (master is null)
        {
            EngineLog.Error("OpenDependPanel Not Find PanelID:" + panelID);
            return;
        }

        OpenDependPanel(IntKey.ToInt(uiID), master, callBack, sortIndexOffset, args);
    }

    /// <summary>Opens a dialog; with <see cref="DialogShowType.Normal"/> it waits for the shown dialog to close first.</summary>
    public void OpenDialogPanel<T>(T uiID, DialogShowType showType, bool showAnim, Action<AbstractPanel>? openAction, params object[] args)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        switch (showType)
        {
            case DialogShowType.ShowNew:
                OpenDialog(id, showAnim, openAction, args);
                break;
            case DialogShowType.Normal:
                IDialogPanel? shown = currentShowDialog;
                m_CurrentShowDialog = null;
                if (shown is null)
                {
                    OpenDialog(id, showAnim, openAction, args);
                }
                else
                {
                    shown.RegisterCloseAction(() => OpenDialog(id, showAnim, openAction, args));
                    shown.CloseSelfPanel();
                }

                break;
        }
    }

    public void ClosePanel(AbstractPanel? panel)
    {
        if (panel is null)
        {
            return;
        }

        PanelInfo? info = FindPanelInfoByPanelID(panel.GetParentPanelID());
        if (info is not null)
        {
            ClosePanelInfo(info);
            SetPanelSortingOrderDirty();
            return;
        }

        if (!m_CachedPanelList.Exists(c => c.m_UIID == panel.uiID))
        {
            EngineLog.Error("Not Find PanelInfo For Panel:" + panel.Name);
            panel.OnPanelClose(true);
            panel.SceneObject.Destroy();
        }
    }

    /// <summary>Closes every open instance of the kind, top down.</summary>
    public void ClosePanelAsUIID<T>(T uiID)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        bool closed = false;
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            if (i < m_ActivePanelInfoList.Count && m_ActivePanelInfoList[i].m_UIID == id)
            {
                ClosePanelInfo(m_ActivePanelInfoList[i]);
                closed = true;
            }
        }

        if (closed)
        {
            SetPanelSortingOrderDirty();
        }
    }

    /// <summary>Ends the dependency of the kind's instances on <paramref name="master"/>; those left alone close.</summary>
    public void CloseDependPanel<T>(int master, T uiID)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        List<PanelInfo> orphans = [];
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            PanelInfo info = m_ActivePanelInfoList[i];
            if (info.m_UIID == id)
            {
                info.RemoveMaster(master);
                if (info.m_NextMaster < 0)
                {
                    orphans.Add(info);
                }
            }
        }

        CloseCollected(orphans);
        SetPanelSortingOrderDirty();
    }

    /// <summary>Closes the master the panel is shown for (or the topmost master of the chain).</summary>
    public void CloseParentPanel(AbstractPanel? panel, bool allParent)
    {
        PanelInfo? info = panel is null ? null : FindPanelInfoByPanelID(panel.GetParentPanelID());
        if (info is null)
        {
            return;
        }

        PanelInfo reached = info;
        while (reached.m_CurrentMaster > 0 && reached.m_CurrentMaster != reached.m_PanelID
            && FindPanelInfoByPanelID(reached.m_CurrentMaster) is PanelInfo up)
        {
            reached = up;
            if (!allParent)
            {
                break;
            }
        }

        ClosePanelInfo(reached);
        SetPanelSortingOrderDirty();
    }

    /// <summary>Destroys the open instances the filter accepts (all without one), then every cached one.</summary>
    public void DestroyAllPanel(PanelCloseFilter? filter)
    {
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            if (i >= m_ActivePanelInfoList.Count)
            {
                continue;
            }

            PanelInfo info = m_ActivePanelInfoList[i];
            if (filter is not null && !filter(info.m_PanelID, info.m_UIID))
            {
                continue;
            }

            RemoveFromActive(info);
            m_UIRoot?.ReleaseSortIndex(info.m_SortIndex);
            DestroyInstance(info);
        }

        foreach (PanelInfo cached in m_CachedPanelList.ToArray())
        {
            m_CachedPanelList.Remove(cached);
            DestroyInstance(cached);
        }

        SetPanelSortingOrderDirty();
    }

    /// <summary>A top-level panel's object was destroyed by other means: forget its instance.</summary>
    public void OnPanelForceDestroy(AbstractPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        int id = panel.GetParentPanelID();
        if (m_ActivePanelInfoMap.TryGetValue(id, out PanelInfo? info) && info.m_Panel == panel)
        {
            RemoveFromActive(info);
            CheckNeedClosePanel(id);
            ObjectPool<PanelInfo>.S.Recycle(info);
            SetPanelSortingOrderDirty();
            return;
        }

        // A cached panel destroyed from outside must not be handed out again.
        int cachedAt = m_CachedPanelList.FindIndex(c => c.m_Panel == panel);
        if (cachedAt >= 0)
        {
            PanelInfo cached = m_CachedPanelList[cachedAt];
            m_CachedPanelList.RemoveAt(cachedAt);
            ObjectPool<PanelInfo>.S.Recycle(cached);
        }
    }

    public void SetPanelVisible(AbstractPanel? panel, bool visible)
    {
        if (panel is null)
        {
            return;
        }

        if (FindPanelInfoByPanelID(panel.GetParentPanelID()) is PanelInfo info)
        {
            info.m_CustomVisibleFlag = visible;
        }

        panel.customVisibleFlag = visible;
    }

    public void SetPanelVisible<T>(T uiID, bool visible)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            PanelInfo info = m_ActivePanelInfoList[i];
            if (info.m_UIID == id)
            {
                info.m_CustomVisibleFlag = visible;
                if (info.m_Panel is not null)
                {
                    info.m_Panel.customVisibleFlag = visible;
                }
            }
        }

        SetPanelSortingOrderDirty();
    }

    public void HidePanel<T>(T uiID)
        where T : struct, IConvertible => FindPanel(uiID)?.SendViewEvent(ViewEvent.Action_HidePanel, []);

    public void ShowPanel<T>(T uiID)
        where T : struct, IConvertible => FindPanel(uiID)?.SendViewEvent(ViewEvent.Action_ShowPanel, []);

    public void ShortCachePanel<T>(T uiID)
        where T : struct, IConvertible
    {
        if (UIDataTable.Get(uiID) is UIData data)
        {
            data.m_ShortCacheCount++;
        }
    }

    /// <summary>Takes back one short cache; with <paramref name="clean"/>, drops the cached panels of kinds left without a cache.</summary>
    public void UnShortCachePanel<T>(T uiID, bool clean)
        where T : struct, IConvertible
    {
        if (UIDataTable.Get(uiID) is not UIData data)
        {
            return;
        }

        data.m_ShortCacheCount--;
        if (data.cacheCount > 0 || !clean)
        {
            return;
        }

        for (int i = m_CachedPanelList.Count - 1; i >= 0; i--)
        {
            PanelInfo cached = m_CachedPanelList[i];
            if ((UIDataTable.Get(cached.m_UIID)?.cacheCount ?? 0) <= 0)
            {
                m_CachedPanelList.RemoveAt(i);
                DestroyInstance(cached);
            }
        }
    }

    /// <summary>The panel of the last open instance of the kind; null while it loads.</summary>
    public AbstractPanel? FindPanel<T>(T uiID)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            if (m_ActivePanelInfoList[i].m_UIID == id)
            {
                return m_ActivePanelInfoList[i].m_Panel;
            }
        }

        return null;
    }

    /// <summary>From the top, the kind of the first instance in the filter (<paramref name="white"/>) or not in it; -1 for none.</summary>
    public int FindTopPanel<T>(T[]? filter, bool white)
        where T : struct, IConvertible
    {
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            int id = m_ActivePanelInfoList[i].m_UIID;
            if (filter is null)
            {
                return id;
            }

            bool listed = false;
            foreach (T f in filter)
            {
                listed |= IntKey.ToInt(f) == id;
            }

            if (listed == white)
            {
                return id;
            }
        }

        return -1;
    }

    public AbstractPage? FindPanelPage<T>(int panelID, T uiID)
        where T : struct, IConvertible => FindPanelInfoByPanelID(panelID)?.FindPageWrap(IntKey.ToInt(uiID))?.m_Page;

    public PanelInfo? FindPanelInfoByPanelID(int panelID) => m_ActivePanelInfoMap.GetValueOrDefault(panelID);

    /// <summary>Loads a page into a panel under <paramref name="parent"/> and opens it with the panel.</summary>
    public void AttachPage<T>(int panelID, T uiID, RectTransform? parent, Action<AbstractPage?>? callback, bool singleton)
        where T : struct, IConvertible
    {
        int id = IntKey.ToInt(uiID);
        if (parent is null)
        {
            EngineLog.Error("Failed to Open Page, parent is Null.");
            return;
        }

        PanelInfo? info = FindPanelInfoByPanelID(panelID);
        if (info is null)
        {
            EngineLog.Error("Not Find Panel To Attach Page:" + panelID);
            return;
        }

        UIData? data = UIDataTable.Get(id);
        if (data is null)
        {
            EngineLog.Error("Failed to load UI, Not Find UIData For:" + id);
            return;
        }

        PanelInfo.PageWrap? wrap = null;
        if (singleton)
        {
            wrap = info.FindPageWrap(id);
            if (wrap is not null)
            {
                if (wrap.m_Page is not null)
                {
                    callback?.Invoke(wrap.m_Page);
                }
                else if (callback is not null)
                {
                    wrap.m_Listeners.Add(callback);
                }

                return;
            }

            wrap = new PanelInfo.PageWrap { m_UIID = id };
            if (callback is not null)
            {
                wrap.m_Listeners.Add(callback);
            }

            info.m_PageWrapList.Add(wrap);
        }

        info.m_ResLoader ??= ResLoader.Allocate("PanelInfo", null);
        PanelInfo.QueueDynamicResource(info.m_ResLoader, data, []);
        PanelInfo.LoadSync(info.m_ResLoader, data.m_Name, (ok, res) => OnPageResLoadFinish(info, panelID, id, parent, wrap, callback, ok, res));
    }

    public void SetPanelSortingOrderDirty() => m_PanelSortingOrderDirty = true;

    public void SetPanelStateDirtyByPanelId(int panelID)
    {
        if (FindPanelInfoByPanelID(panelID) is PanelInfo info)
        {
            info.m_IsStateDirty = true;
            SetPanelSortingOrderDirty();
        }
    }

    internal void OnPanelVisibleFlagChanged(AbstractPanel panel)
    {
        if (FindPanelInfoByPanelID(panel.GetParentPanelID()) is PanelInfo info && info.m_Panel == panel)
        {
            info.m_CustomVisibleFlag = panel.customVisibleFlag;
        }

        SetPanelSortingOrderDirty();
    }

    /// <summary>Builds a template under the inactive hide root, then moves it, inactive, under <paramref name="parent"/>.</summary>
    internal SceneObject InstantiateHidden(Template template, RectTransform? parent)
    {
        SceneObject? hide = m_UIRoot?.hideRoot?.SceneObject;
        SceneObject made = template.Instantiate(hide);
        made.SetActive(false);
        if (parent is not null)
        {
            RectTransform.Of(made).SetParent(parent, worldPositionStays: false);
        }

        return made;
    }

    /// <summary>Re-sorts when anything asked for it since the last time; the game calls nothing here.</summary>
    internal void ReSortIfDirty()
    {
        if (m_PanelSortingOrderDirty || m_IsPanelInfoListChange)
        {
            ReSortPanel();
        }
    }

    /// <summary>Sorting follows panel changes, and the back key input: neither needs a frame of its own.</summary>
    protected override double NextWork =>
        m_PanelSortingOrderDirty || m_IsPanelInfoListChange || m_KeyCodeTracker?.HasSimulatedPress == true ? WakeTime.Now : WakeTime.Never;

    protected override void Update() => ReSortIfDirty();

    protected override void LateUpdate()
    {
        m_KeyCodeTracker?.Step();
        ReSortIfDirty();
    }

    protected override void OnDestroy()
    {
        if (m_BackKeyHandler is not null)
        {
            EnumEventSystem.S.UnRegister(EngineEventID.BackKeyDown, m_BackKeyHandler);
        }
    }

    private static bool IsOpen(IDialogPanel? dialog) =>
        dialog is AbstractPanel panel && !panel.SceneObject.IsDestroyRequested && UIMgr.S?.FindPanelInfoByPanelID(panel.GetParentPanelID())?.m_Panel == panel;

    private void OpenPanel(int uiID, PanelType panelType, Action<AbstractPanel>? callback, object[]? args)
    {
        PanelInfo? info = LoadPanelInfo(uiID);
        if (info is null)
        {
            return;
        }

        info.m_SortIndex = m_UIRoot?.NextSortIndex(panelType) ?? 0;
        info.AddMaster(info.m_PanelID, 0, args);
        Deliver(info, callback);
    }

    private void OpenDependPanel(int uiID, PanelInfo master, Action<AbstractPanel>? callback, int sortIndexOffset, object[]? args)
    {
        PanelInfo? info = LoadPanelInfo(uiID);
        if (info is null)
        {
            return;
        }

        info.AddMaster(master.m_PanelID, sortIndexOffset, args);
        Deliver(info, callback);
    }

    private void Deliver(PanelInfo info, Action<AbstractPanel>? callback)
    {
        if (info.m_Panel is not null)
        {
            SetPanelSortingOrderDirty();
            callback?.Invoke(info.m_Panel);
            return;
        }

        if (callback is not null)
        {
            info.m_OpenListeners.Add(callback);
        }

        info.LoadPanelResAsync();
    }

    private void OpenDialog(int uiID, bool showAnim, Action<AbstractPanel>? openAction, object[]? args)
    {
        OpenPanel(uiID, PanelType.Auto, panel =>
        {
            if (panel is IDialogPanel dialog)
            {
                m_CurrentShowDialog = dialog;
                dialog.showAnim = showAnim;
            }
            else
            {
                EngineLog.Error($"Dialog UIID:{uiID} is a {panel.GetType().Name}, which is no dialog panel.");
            }

            openAction?.Invoke(panel);
        }, args);
    }

    private PanelInfo? LoadPanelInfo(int uiID)
    {
        UIData? data = UIDataTable.Get(uiID);
        if (data is null)
        {
            UIDataTable.LogUnknown(uiID);
            return null;
        }

        PanelInfo? info = null;
        for (int i = m_CachedPanelList.Count - 1; i >= 0; i--)
        {
            if (m_CachedPanelList[i].m_UIID == uiID)
            {
                info = m_CachedPanelList[i];
                m_CachedPanelList.RemoveAt(i);
                break;
            }
        }

        if (info is null && data.m_IsSingleton)
        {
            for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
            {
                if (m_ActivePanelInfoList[i].m_UIID == uiID)
                {
                    return m_ActivePanelInfoList[i];
                }
            }
        }

        if (info is null)
        {
            info = ObjectPool<PanelInfo>.S.Allocate() ?? new PanelInfo();
            info.m_PanelID = ++m_NextPanelID;
            info.m_UIID = uiID;
        }

        info.m_Mgr = this;
        if (!m_ActivePanelInfoMap.TryAdd(info.m_PanelID, info))
        {
            EngineLog.Error("Already Add Panel to Mgr.");
            return null;
        }

        m_ActivePanelInfoList.Add(info);
        m_IsPanelInfoListChange = true;
        return info;
    }

    /// <summary>Closes one instance for its own request; it stays open while another master needs it.</summary>
    private void ClosePanelInfo(PanelInfo info)
    {
        int sortIndex = info.m_SortIndex;
        info.RemoveMaster(info.m_PanelID);
        if (info.m_NextMaster > 0)
        {
            return;
        }

        UIData? data = UIDataTable.Get(info.m_UIID);
        int limit = data?.cacheCount ?? 0;
        bool cache = limit > 0 && info.m_Panel is not null && CountInstances(info.m_UIID) <= limit;
        if (!m_ActivePanelInfoMap.ContainsKey(info.m_PanelID))
        {
            Log.w("Already Remove Panel:" + info.m_UIID);
        }

        RemoveFromActive(info);
        m_UIRoot?.ReleaseSortIndex(sortIndex);
        int id = info.m_PanelID;
        if (!cache)
        {
            DestroyInstance(info, () => CheckNeedClosePanel(id));
            return;
        }

        m_CachedPanelList.Add(info);
        info.m_Panel!.OnPanelClose(false);
        info.SetActive(false, false);
        CheckNeedClosePanel(id);
    }

    private int CountInstances(int uiID)
    {
        int count = 0;
        foreach (PanelInfo info in m_ActivePanelInfoList)
        {
            count += info.m_UIID == uiID ? 1 : 0;
        }

        foreach (PanelInfo info in m_CachedPanelList)
        {
            count += info.m_UIID == uiID ? 1 : 0;
        }

        return count;
    }

    private void RemoveFromActive(PanelInfo info)
    {
        m_ActivePanelInfoMap.Remove(info.m_PanelID);
        if (m_ActivePanelInfoList.Remove(info))
        {
            m_IsPanelInfoListChange = true;
        }
    }

    /// <summary>Runs the close step, destroys the panel's object and returns the instance to its pool.</summary>
    private static void DestroyInstance(PanelInfo info, Action? beforeRecycle = null)
    {
        AbstractPanel? panel = info.m_Panel;
        if (panel is not null)
        {
            panel.OnPanelClose(true);
            panel.SceneObject.SetActive(false);
            panel.SceneObject.Destroy();
        }

        beforeRecycle?.Invoke();
        ObjectPool<PanelInfo>.S.Recycle(info);
    }

    /// <summary>A panel closed: it is no master any more, and the panels left without one close.</summary>
    private void CheckNeedClosePanel(int panelID)
    {
        List<PanelInfo> orphans = [];
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            PanelInfo info = m_ActivePanelInfoList[i];
            info.RemoveMaster(panelID);
            if (info.m_NextMaster < 0)
            {
                orphans.Add(info);
            }
        }

        CloseCollected(orphans);
    }

    private void CloseCollected(List<PanelInfo> orphans)
    {
        for (int i = orphans.Count - 1; i >= 0; i--)
        {
            PanelInfo info = orphans[i];
            if (info.m_PanelID > 0 && m_ActivePanelInfoMap.GetValueOrDefault(info.m_PanelID) == info)
            {
                ClosePanelInfo(info);
            }
        }
    }

    private void ReSortPanel()
    {
        bool again = true;
        while (again)
        {
            again = false;
            m_PanelSortingOrderDirty = false;
            m_IsPanelInfoListChange = false;
            SortBySortIndex(m_ActivePanelInfoList);
            AssignSortingOrders();
            ApplyVisibility();
            for (int i = 0; i < m_ActivePanelInfoList.Count; i++)
            {
                m_ActivePanelInfoList[i].OpenPanel();
                if (m_IsPanelInfoListChange || m_PanelSortingOrderDirty)
                {
                    again = true;
                    break;
                }
            }
        }

        EnumEventSystem.S.Send(EngineEventID.OnPanelUpdate);
    }

    // Insertion sort: stable, allocation-free, and quick on the short, nearly sorted list.
    private static void SortBySortIndex(List<PanelInfo> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            PanelInfo item = list[i];
            int index = item.sortIndex;
            int j = i - 1;
            while (j >= 0 && list[j].sortIndex > index)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private void AssignSortingOrders()
    {
        int sibling = 0;
        int order = 0;
        foreach (PanelInfo info in m_ActivePanelInfoList)
        {
            AbstractPanel? panel = info.m_Panel;
            if (panel is null)
            {
                continue;
            }

            panel.SetSiblingIndexAndSortingOrder(sibling++, order);
            order = panel.maxSortingOrder;
        }
    }

    private void ApplyVisibility()
    {
        PanelHideMask mask = m_TopPanelHideMask;
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            PanelInfo info = m_ActivePanelInfoList[i];
            if (info.sortIndex < 0)
            {
                info.SetActive(false, false);
                continue;
            }

            bool hidden = (mask & PanelHideMask.Hide) != 0;
            info.SetActive(!hidden, !hidden && (mask & PanelHideMask.UnInteractive) == 0);
            if (info.m_CustomVisibleFlag && info.m_Panel is not null)
            {
                mask |= info.m_Panel.hideMask;
            }
        }
    }

    private void OnPageResLoadFinish(PanelInfo info, int panelID, int uiID, RectTransform parent, PanelInfo.PageWrap? wrap, Action<AbstractPage?>? callback, bool ok, IRes res)
    {
        if (info.m_PanelID != panelID)
        {
            return;
        }

        if (info.m_NextMaster < 0)
        {
            Log.i("PanelInfo Already Close，But Still Call OnPageResLoadSuccess");
            return;
        }

        if (!ok || res.asset is not Template template)
        {
            EngineLog.Error("Failed to Attach Page!");
            return;
        }

        SceneObject made = InstantiateHidden(template, parent);
        AbstractPanel? panel = info.m_Panel;
        if (panel is null)
        {
            EngineLog.Error("AttachPage Failed To Find Panel:" + panelID);
            made.Destroy();
            return;
        }

        AbstractPage? page = made.GetComponent<AbstractPage>();
        if (page is null)
        {
            made.SetActive(true);
            EngineLog.Error("Failed To Find Page In UI:" + uiID);
            Answer(wrap, callback, null);
            return;
        }

        page.parentPage = panel;
        page.uiID = uiID;
        made.SetActive(true);
        page.OpenPage();
        panel.SetSortingOrderDirty();
        SetPanelSortingOrderDirty();
        if (wrap is not null)
        {
            wrap.m_Page = page;
        }

        Answer(wrap, callback, page);
    }

    private static void Answer(PanelInfo.PageWrap? wrap, Action<AbstractPage?>? callback, AbstractPage? page)
    {
        if (wrap is null)
        {
            callback?.Invoke(page);
            return;
        }

        Action<AbstractPage?>[] due = [.. wrap.m_Listeners];
        wrap.m_Listeners.Clear();
        foreach (Action<AbstractPage?> listener in due)
        {
            listener(page);
        }
    }

    private void OnBackKeyDown(int key, object[] param)
    {
        if (SceneObject.World != World.CurrentOrNull || IsDestroyRequested)
        {
            // A manager of an ended world stops listening.
            EnumEventSystem.S.UnRegister(EngineEventID.BackKeyDown, m_BackKeyHandler!);
            return;
        }

        KeyCodeEventInfo? info = param is { Length: > 0 } ? param[0] as KeyCodeEventInfo : null;
        int count = m_ActivePanelInfoList.Count;
        if (m_WalkBuffer.Length < count)
        {
            m_WalkBuffer = new PanelInfo[count * 2];
        }

        m_ActivePanelInfoList.CopyTo(m_WalkBuffer);
        int[] ids = new int[count];
        for (int i = 0; i < count; i++)
        {
            ids[i] = m_WalkBuffer[i].m_PanelID;
        }

        for (int i = count - 1; i >= 0; i--)
        {
            PanelInfo walked = m_WalkBuffer[i];
            AbstractPanel? panel = walked.m_PanelID == ids[i] ? walked.m_Panel : null;
            if (panel is null)
            {
                continue;
            }

            BackKeyCodeResult result = panel.OnBackKeyDown();
            if ((result & BackKeyCodeResult.PROCESS) != 0)
            {
                info?.Process();
            }

            if ((result & BackKeyCodeResult.BLOCK) != 0)
            {
                break;
            }
        }

        Array.Clear(m_WalkBuffer, 0, count);
    }
}
