using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Core;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using VarnokFramework.Loop;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

/// <summary>
/// Owns every panel on screen: registers nothing itself, but opens, layers, shows, hides, caches
/// and closes the kinds registered in <see cref="UIDataTable"/>, gives their canvases drawing
/// orders, lets panels depend on other panels, and routes the back key from the top down.
/// This file holds the state and the public operations; the work behind them is in the partial
/// files beside it: instances (<c>UIMgr.Instances.cs</c>), the re-sort (<c>UIMgr.ReSort.cs</c>),
/// pages (<c>UIMgr.Pages.cs</c>), the back-key walk (<c>UIMgr.BackKey.cs</c>) and the instance
/// record itself (<c>UIMgr.PanelInfo.cs</c>).
/// </summary>
[TComponentSingletonName("[Tools]/UIMgr")]
public sealed partial class UIMgr : TComponentSingleton<UIMgr>
{
    /// <summary>The drawing-order step between the canvases inside one panel.</summary>
    public const int CANVAS_OFFSET = 10;

    private const string UIRootName = "Resources/UI/UIRoot";
    private const int MaxRefreshDepth = 16;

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
    private int m_RefreshDepth;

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

        // The keyboard's focus ring in the blue of everything lit or held.
        UiSystem.For(SceneObject.World).Focus.RingColor = Palette.Filled;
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

    /// <summary>
    /// Destroys the open instances the filter accepts (all without one), closes the panels that
    /// depended on them alone, then destroys every cached instance.
    /// </summary>
    public void DestroyAllPanel(PanelCloseFilter? filter)
    {
        List<int> destroyed = [];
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

            destroyed.Add(info.m_PanelID);
            RemoveFromActive(info);
            m_UIRoot?.ReleaseSortIndex(info.m_SortIndex);
            DestroyInstance(info);
        }

        foreach (int id in destroyed)
        {
            CheckNeedClosePanel(id);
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
}
