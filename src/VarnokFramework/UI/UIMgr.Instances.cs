using Engine.Diagnostics;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.UI;

// Finding, making and closing instances: the cache, single-instance kinds, masters and the dependants of a closed panel.
public sealed partial class UIMgr
{
    /// <summary>Opens the kind; the instance it opened (without a panel when its template failed), or null for an unknown kind.</summary>
    internal PanelInfo? OpenPanel(int uiID, PanelType panelType, Action<AbstractPanel>? callback, object[]? args)
    {
        PanelInfo? info = LoadPanelInfo(uiID);
        if (info is null)
        {
            return null;
        }

        info.m_SortIndex = m_UIRoot?.NextSortIndex(panelType) ?? 0;
        info.AddMaster(info.m_PanelID, 0, args);
        RefreshDependants(info);
        Deliver(info, callback);
        return info;
    }

    /// <summary>Closes one instance for its own request, as closing its panel does.</summary>
    internal void CloseInstance(PanelInfo info)
    {
        if (m_ActivePanelInfoMap.GetValueOrDefault(info.m_PanelID) == info)
        {
            ClosePanelInfo(info);
            SetPanelSortingOrderDirty();
        }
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

        // The close step may have asked for the kind again (a dialog's close action opening the
        // next dialog), which takes this instance straight back out of the cache: that request
        // stands, so the instance is neither parked nor closed again with its dependants.
        bool reopened = m_ActivePanelInfoMap.GetValueOrDefault(id) == info;
        if (!reopened)
        {
            info.SetActive(false, false);
        }

        CheckNeedClosePanel(id, reopened ? info : null);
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
    /// <param name="panelID">The closed instance's id.</param>
    /// <param name="reopened">The same instance when it was opened again during its close: it keeps its new request.</param>
    private void CheckNeedClosePanel(int panelID, PanelInfo? reopened = null)
    {
        List<PanelInfo> orphans = [];
        for (int i = m_ActivePanelInfoList.Count - 1; i >= 0; i--)
        {
            PanelInfo info = m_ActivePanelInfoList[i];
            if (info == reopened)
            {
                continue;
            }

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

            // One asked for again by an earlier close of this pass keeps that request.
            if (info.m_PanelID > 0 && info.m_NextMaster < 0 && m_ActivePanelInfoMap.GetValueOrDefault(info.m_PanelID) == info)
            {
                ClosePanelInfo(info);
            }
        }
    }
}
