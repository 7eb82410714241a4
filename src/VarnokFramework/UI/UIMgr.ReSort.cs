using VarnokFramework.Core.Events;

namespace VarnokFramework.UI;

// The re-sort: sort indices, drawing orders, visibility and the open pass, done at most once per frame.
public sealed partial class UIMgr
{
    /// <summary>Re-sorts when anything asked for it since the last time; the game calls nothing here.</summary>
    internal void ReSortIfDirty()
    {
        if (m_PanelSortingOrderDirty || m_IsPanelInfoListChange)
        {
            ReSortPanel();
        }
    }

    /// <summary>
    /// A master's sort index changed: its dependants take their indices from it again (and theirs
    /// from them), so a raised master does not end up above what depends on it.
    /// </summary>
    internal void RefreshDependants(PanelInfo master)
    {
        // A depth bound: two panels that depend on each other would otherwise never settle.
        if (m_RefreshDepth > MaxRefreshDepth)
        {
            return;
        }

        m_RefreshDepth++;
        try
        {
            foreach (PanelInfo info in m_ActivePanelInfoList.ToArray())
            {
                if (info != master && info.FindEntry(master.m_PanelID) is not null)
                {
                    info.RefreshSortIndex();
                }
            }
        }
        finally
        {
            m_RefreshDepth--;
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
}
