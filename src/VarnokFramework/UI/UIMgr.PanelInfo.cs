/*
 * Keeps the record of one panel instance, from the first open request until the record goes back
 * to the pool. AddMaster stores a request and picks the master that decides the sort index;
 * LoadPanelResAsync then loads the template, and OnPanelResLoadFinish builds the panel and marks
 * the manager dirty. The panel is shown and opened later, when the manager's re-sort calls
 * SetActive and then OpenPanel. m_NextMaster holds the selected master and m_CurrentMaster the one
 * already delivered, so a difference between them means an open is still due.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Core.Containers;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

public sealed partial class UIMgr
{
    /// <summary>One panel instance: its masters, sort index, state, loader and pages.</summary>
    public sealed class PanelInfo : ICacheAble
    {
        internal AbstractPanel? m_Panel;
        /// <summary>
        /// Load callbacks compare the id they started with to this one, to notice that the record
        /// was reset or reused meanwhile.
        /// </summary>
        internal int m_PanelID = -1;
        internal int m_UIID = -1;
        internal int m_NextMaster = -1;
        internal int m_CurrentMaster = -1;
        internal readonly List<OpenParam> m_OpenInfoList = [];
        /// <summary>
        /// Falls to -1 when no master is left; the visibility pass hides a panel whose effective
        /// index is negative.
        /// </summary>
        internal int m_SortIndex = -1;
        internal Vector3 m_DefaultPos;
        internal ePanelState m_PanelState;
        internal bool m_CacheFlag;
        /// <summary>
        /// Kept here as well as on the panel, so visibility set while the template is still loading
        /// is not lost.
        /// </summary>
        internal bool m_CustomVisibleFlag = true;
        /// <summary>
        /// Makes the next SetActive apply the state again even when it equals the present one.
        /// </summary>
        internal bool m_IsStateDirty;
        internal ResLoader? m_ResLoader;
        /// <summary>
        /// One-shot callbacks: OpenPanel empties the list before it calls them.
        /// </summary>
        internal readonly List<Action<AbstractPanel>> m_OpenListeners = [];
        internal readonly List<PageWrap> m_PageWrapList = [];
        internal UIMgr? m_Mgr;

        public int panelID => m_PanelID;

        public int uiID => m_UIID;

        public AbstractPanel? panel => m_Panel;

        public ePanelState panelState => m_PanelState;

        /// <summary>The master the panel is shown for next; -1 none.</summary>
        public int nextMaster => m_NextMaster;

        public bool customVisibleFlag => m_CustomVisibleFlag;

        /// <summary>The panel's own fixed index when it has a positive one, else the manager's.</summary>
        public int sortIndex
        {
            get
            {
                int own = m_Panel is null ? -1 : m_Panel.sortIndex;
                // Zero counts as not fixed: an own index of 0 with m_SortIndex 7 gives 7, an own
                // index of 3 gives 3.
                return own > 0 ? own : m_SortIndex;
            }
        }

        public bool cacheFlag
        {
            get => m_CacheFlag;
            set => m_CacheFlag = value;
        }

        /// <summary>
        /// Returns the loader and the open entries to their pools before letting go of them.
        /// Setting the id to -1 and the manager to null makes load callbacks that arrive afterwards
        /// give up. The panel's object is only forgotten here, not destroyed.
        /// </summary>
        public void OnCacheReset()
        {
            m_Panel = null;
            m_PanelState = ePanelState.UnInit;
            m_PanelID = -1;
            m_UIID = -1;
            m_NextMaster = -1;
            m_CurrentMaster = -1;
            m_SortIndex = -1;
            m_CustomVisibleFlag = true;
            m_IsStateDirty = false;
            m_DefaultPos = default;
            if (m_ResLoader is not null)
            {
                m_ResLoader.Recycle2Cache();
                m_ResLoader = null;
            }

            foreach (OpenParam param in m_OpenInfoList)
            {
                ObjectPool<OpenParam>.S.Recycle(param);
            }

            m_OpenInfoList.Clear();
            m_OpenListeners.Clear();
            m_PageWrapList.Clear();
            m_Mgr = null;
        }

        /// <summary>Records an open request of a master, then selects the master to show the panel for.</summary>
        internal void AddMaster(int masterID, int sortIndexOffset, object[]? args)
        {
            // Keeps one entry per master: a repeated request replaces the earlier one and moves to
            // the end, where it counts as the most recent.
            for (int i = m_OpenInfoList.Count - 1; i >= 0; i--)
            {
                if (m_OpenInfoList[i].MasterID == masterID)
                {
                    ObjectPool<OpenParam>.S.Recycle(m_OpenInfoList[i]);
                    m_OpenInfoList.RemoveAt(i);
                    break;
                }
            }

            OpenParam param = ObjectPool<OpenParam>.S.Allocate() ?? new OpenParam();
            param.MasterID = masterID;
            param.SortIndexOffset = sortIndexOffset;
            param.Args = args;
            m_OpenInfoList.Add(param);
            SelectNextMaster();
        }

        /// <summary>Drops the requests of a master that closed, or of the panel itself.</summary>
        internal void RemoveMaster(int id)
        {
            // Ids of zero or below, such as the unset -1, name no master.
            if (id <= 0)
            {
                return;
            }

            // Closing a dependent panel directly also ends the dependency it is shown for.
            if (id == m_PanelID && m_CurrentMaster > 0 && m_CurrentMaster != m_PanelID)
            {
                RemoveEntry(m_CurrentMaster);
            }

            RemoveEntry(id);
            // Losing a master that was not selected changes neither the index nor the selection,
            // so nothing is chosen again.
            if (id == m_NextMaster || id == m_PanelID)
            {
                SelectNextMaster();
            }
        }

        internal OpenParam? FindEntry(int masterID)
        {
            for (int i = m_OpenInfoList.Count - 1; i >= 0; i--)
            {
                if (m_OpenInfoList[i].MasterID == masterID)
                {
                    return m_OpenInfoList[i];
                }
            }

            return null;
        }

        /// <summary>Among the open masters, the one with the highest sort index (the most recent among equals).</summary>
        internal void SelectNextMaster()
        {
            int before = m_SortIndex;
            m_NextMaster = -1;
            // Cleared even if the same master wins again, so that OpenPanel delivers the new
            // arguments; RefreshSortIndex puts the value back when no delivery is wanted.
            m_CurrentMaster = -1;
            int best = -1;
            OpenParam? bestEntry = null;
            // Runs from newest to oldest, which lets entries be removed on the way and, with the
            // strict comparison below, lets the newest win a tie: with A then B both at 5, B is
            // taken first and A's 5 does not beat it.
            for (int i = m_OpenInfoList.Count - 1; i >= 0; i--)
            {
                OpenParam entry = m_OpenInfoList[i];
                PanelInfo? master = m_Mgr?.FindPanelInfoByPanelID(entry.MasterID);
                // The master is no longer among the open panels, so its request is void.
                if (master is null)
                {
                    ObjectPool<OpenParam>.S.Recycle(entry);
                    m_OpenInfoList.RemoveAt(i);
                    continue;
                }

                // The panel's own request competes with the raw m_SortIndex, not a fixed index of
                // the panel, so that field must stay untouched until the loop ends. A master still
                // at -1 cannot win, since best starts there.
                int masterIndex = master == this ? m_SortIndex : master.sortIndex;
                if (masterIndex > best)
                {
                    best = masterIndex;
                    bestEntry = entry;
                    m_NextMaster = entry.MasterID;
                }
            }

            // The offset lifts a dependent panel above its master: master at 10 with offset 1
            // gives 11. For its own request the panel keeps its index.
            m_SortIndex = bestEntry is null ? -1 : best + (bestEntry.MasterID != m_PanelID ? bestEntry.SortIndexOffset : 0);
            // Dependants are told only of a real change, which is also what lets the chain of
            // refreshes come to rest.
            if (m_SortIndex != before)
            {
                m_Mgr?.RefreshDependants(this);
            }
        }

        /// <summary>
        /// Takes the sort index from the masters again after one of them moved. The panel is
        /// opened again only when that selects another master, not for the move alone.
        /// </summary>
        internal void RefreshSortIndex()
        {
            int next = m_NextMaster;
            int current = m_CurrentMaster;
            SelectNextMaster();
            if (m_NextMaster == next)
            {
                // With master 3 delivered and selected again, this restores 3, and OpenPanel finds
                // nothing to do.
                m_CurrentMaster = current;
            }
        }

        /// <summary>Loads the template once, from <see cref="ePanelState.UnInit"/> only.</summary>
        internal void LoadPanelResAsync()
        {
            if (m_PanelState != ePanelState.UnInit)
            {
                return;
            }

            // Set before loading, because the callback may run inside LoadSync below and move the
            // state on; setting it afterwards would overwrite that result.
            m_PanelState = ePanelState.Loading;
            object[] args = FindEntry(m_NextMaster)?.Args ?? [];
            // The loader is shared with the panel's pages, and an attached page may have created
            // it already.
            m_ResLoader ??= ResLoader.Allocate("PanelInfo", null);
            UIData? data = UIDataTable.Get(m_UIID);
            if (data is null)
            {
                UIDataTable.LogUnknown(m_UIID);
                return;
            }

            // Must come before LoadSync, which loads the whole queue, so these resources are
            // loaded along with the template.
            QueueDynamicResource(m_ResLoader, data, args);
            int requestedID = m_PanelID;
            LoadSync(m_ResLoader, data.m_Name, (ok, res) => OnPanelResLoadFinish(requestedID, data, ok, res));
        }

        /// <summary>
        /// Queues a resource with its callback and loads the queue now. A resource another loader
        /// already loaded does not load again and so does not call back: it is answered here.
        /// </summary>
        internal static void LoadSync(ResLoader loader, string name, Action<bool, IRes> callback)
        {
            // Guards against two answers, one from the registered listener and one from the direct
            // path below.
            bool answered = false;
            void Once(bool ok, IRes res)
            {
                if (!answered)
                {
                    answered = true;
                    callback(ok, res);
                }
            }

            if (!loader.Add2Load(name, Once, true))
            {
                return;
            }

            loader.LoadSync();
            if (!answered && ResMgr.S?.GetRes(name, false) is IRes res)
            {
                // The listener comes off before the direct answer, so the shared resource does not
                // keep holding it.
                res.UnRegisterResListener(Once);
                answered = true;
                callback(res.resState == eResState.kReady, res);
            }
        }

        internal static void QueueDynamicResource(ResLoader loader, UIData data, object[] args)
        {
            if (data.m_PrepareDynamicResource is null)
            {
                return;
            }

            // The delegate belongs to the registered kind and may throw, also while its names are
            // enumerated. The error is logged, names queued until then stay queued, and the
            // template still loads.
            try
            {
                // A single name or a sequence of names is accepted; null or any other result
                // queues nothing.
                switch (data.m_PrepareDynamicResource(args))
                {
                    case string name:
                        loader.Add2Load(name, null, true);
                        break;
                    case IEnumerable<string> names:
                        foreach (string name in names)
                        {
                            loader.Add2Load(name, null, true);
                        }

                        break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error($"PrepareDynamicResource of '{data.m_Name}' failed: {ex.Message}");
            }
        }

        private void OnPanelResLoadFinish(int requestedID, UIData data, bool ok, IRes res)
        {
            if (requestedID != m_PanelID || m_Mgr is null)
            {
                return;
            }

            if (!ok)
            {
                EngineLog.Error($"Failed to load the template '{data.m_Name}' of UIID:{m_UIID}.");
                return;
            }

            if (m_NextMaster < 0)
            {
                Log.i("PanelInfo Already Close，But Still Call OnPanelResLoadSuccess");
                // The panel was closed during the load: no object is built, and the state goes
                // back so that a later open can load again.
                m_PanelState = ePanelState.UnInit;
                return;
            }

            if (res.asset is not Template template)
            {
                EngineLog.Error($"Not Find the template '{data.m_Name}' of UIID:{m_UIID}.");
                return;
            }

            UIRoot? root = m_Mgr.uiRoot;
            m_PanelState = ePanelState.Ready;
            SceneObject made = m_Mgr.InstantiateHidden(template, root?.panelRoot);
            AbstractPanel? panel = made.GetComponent<AbstractPanel>();
            if (panel is null)
            {
                made.SetActive(true);
                EngineLog.Error($"The template '{data.m_Name}' of UIID:{m_UIID} has no AbstractPanel.");
                return;
            }

            // Carries over a visibility chosen before the panel existed.
            panel.SetCustomVisibleFlagSilently(m_CustomVisibleFlag);
            // A mismatch is only reported and the panel is used all the same. The comparison is
            // exact, so a subclass of the registered type is reported too.
            if (data.m_PanelClassType is not null && panel.GetType() != data.m_PanelClassType)
            {
                EngineLog.Error($"The panel of the template '{data.m_Name}' is a {panel.GetType().Name}, not the registered {data.m_PanelClassType.Name}.");
            }

            m_Panel = panel;
            panel.SetPanelID(m_PanelID);
            panel.uiID = m_UIID;
            // Read before the panel is ever parked, since SetActive moves it away and later
            // returns it to this position.
            m_DefaultPos = RectTransform.Of(made).LocalPosition;
            // Nothing is shown here: the object is still inactive, and the re-sort asked for now
            // activates and opens it.
            m_Mgr.SetPanelSortingOrderDirty();
        }

        /// <summary>Shows, parks or switches the input of the panel as the visibility pass decides.</summary>
        internal void SetActive(bool visible, bool interactive)
        {
            AbstractPanel? panel = m_Panel;
            if (panel is null || m_Mgr is null)
            {
                return;
            }

            bool shown = visible && panel.customVisibleFlag;
            ePanelState state = shown ? (interactive ? ePanelState.Interactive : ePanelState.OnlyVisible) : ePanelState.UnVisible;
            // A freshly loaded panel is in Ready, which is none of the three states above, so its
            // first pass always goes through.
            if (state == m_PanelState && !m_IsStateDirty)
            {
                return;
            }

            m_PanelState = state;
            m_IsStateDirty = false;
            SceneObject obj = panel.SceneObject;
            RectTransform rect = RectTransform.Of(obj);
            UIRoot? root = m_Mgr.uiRoot;
            if (shown)
            {
                // Needed for the first showing only; hiding parks the object and leaves it active.
                if (!obj.ActiveSelf)
                {
                    obj.SetActive(true);
                }

                UITools.SetLayer(obj, Layers.UI);
                UITools.SetHitTesting(obj, interactive);
                // The slot is identified by the parked Y, so it has to be returned before the
                // position is overwritten.
                root?.ReturnParkingSlot(rect.LocalPosition.Y);
                rect.LocalPosition = m_DefaultPos;
                panel.OnBecomeVisible();
                return;
            }

            // A panel that has not been shown yet is already out of sight: it takes no parking
            // slot and gets no hide callback.
            if (!obj.ActiveSelf)
            {
                return;
            }

            // Hiding means another layer and a parked position instead of deactivation.
            UITools.SetLayer(obj, Layers.Parking);
            if (root is not null)
            {
                rect.LocalPosition = root.TakeParkingSlot();
            }

            panel.OnBecomeHide();
        }

        /// <summary>Delivers the open callbacks and the open entry when the selected master changed.</summary>
        internal void OpenPanel()
        {
            if (m_NextMaster == m_CurrentMaster)
            {
                return;
            }

            if (m_NextMaster < 0)
            {
                m_CurrentMaster = m_NextMaster;
                return;
            }

            AbstractPanel? panel = m_Panel;
            // Still loading or not yet shown. m_CurrentMaster stays different from m_NextMaster,
            // so a later re-sort tries again.
            if (panel is null || !panel.SceneObject.ActiveSelf)
            {
                return;
            }

            OpenParam? entry = FindEntry(m_NextMaster);
            if (entry is null)
            {
                m_NextMaster = -1;
                m_CurrentMaster = -1;
                return;
            }

            // Marked as delivered before the callbacks run: if one of them causes another sorting
            // pass, this open is not repeated.
            m_CurrentMaster = m_NextMaster;
            int id = m_PanelID;
            // Taken before the listeners run, because one of them may close the panel and recycle
            // the entry, which clears its Args.
            object[] args = entry.Args ?? [];
            if (m_OpenListeners.Count > 0)
            {
                // A listener may open the panel again and register another callback; the copy
                // keeps this loop intact and leaves the new one for the next delivery.
                Action<AbstractPanel>[] due = [.. m_OpenListeners];
                m_OpenListeners.Clear();
                foreach (Action<AbstractPanel> listener in due)
                {
                    listener(panel);
                    if (m_PanelID != id || m_Mgr?.FindPanelInfoByPanelID(id) != this)
                    {
                        // A listener closed the panel (a cached one keeps its id in the cache).
                        return;
                    }
                }
            }

            // Comes after the listeners, so they see the panel before it receives its arguments.
            panel.OnPanelOpen(false, args);
        }

        /// <summary>
        /// Only single-instance pages have a wrap. A wrap without a page means that its load has
        /// not delivered one.
        /// </summary>
        internal PageWrap? FindPageWrap(int uiID)
        {
            foreach (PageWrap wrap in m_PageWrapList)
            {
                if (wrap.m_UIID == uiID)
                {
                    return wrap;
                }
            }

            return null;
        }

        private void RemoveEntry(int masterID)
        {
            // Stopping at the first match is enough, as AddMaster keeps one entry per master.
            for (int i = m_OpenInfoList.Count - 1; i >= 0; i--)
            {
                if (m_OpenInfoList[i].MasterID == masterID)
                {
                    ObjectPool<OpenParam>.S.Recycle(m_OpenInfoList[i]);
                    m_OpenInfoList.RemoveAt(i);
                    return;
                }
            }
        }

        /// <summary>One open request: the master it came from, its arguments and its sort offset.</summary>
        public sealed class OpenParam : ICacheAble
        {
            public int MasterID = -1;
            public object[]? Args;
            public int SortIndexOffset;
            public bool m_CacheFlag;

            public bool cacheFlag
            {
                get => m_CacheFlag;
                set => m_CacheFlag = value;
            }

            /// <summary>
            /// Drops the arguments so that a pooled entry does not keep the caller's objects alive.
            /// SortIndexOffset keeps its old value until AddMaster writes it.
            /// </summary>
            public void OnCacheReset()
            {
                Args = null;
                MasterID = -1;
            }
        }

        /// <summary>A single-instance page of the panel, and the callbacks waiting for it.</summary>
        public sealed class PageWrap
        {
            public int m_UIID;
            /// <summary>
            /// While this is null, AttachPage queues further callbacks in m_Listeners; once it is
            /// set, they are called at once.
            /// </summary>
            public AbstractPage? m_Page;
            public readonly List<Action<AbstractPage?>> m_Listeners = [];
        }
    }
}
