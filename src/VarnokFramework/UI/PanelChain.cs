/*
 * Keeps panels in a list whose last entry is the visible one and forwards the opening, hiding and
 * closing to the UI manager. Each entry asks the manager for its panel once and receives it
 * through a callback, possibly after later calls have hidden or closed it. The entry therefore
 * remembers the wanted state and applies it on arrival. The root panel is held apart: opening,
 * closing the top and the count ignore it.
 */
using VarnokFramework.Core;

namespace VarnokFramework.UI;

/// <summary>A stack of panels of which only the top one shows; closing the top shows the one below again.</summary>
public sealed class PanelChain
{
    private readonly List<OpenAction> m_Stack = [];
    private AbstractPanel? m_RootPanel;

    public AbstractPanel? rootPanel
    {
        get => m_RootPanel;
        set => m_RootPanel = value;
    }

    public int panelCount => m_Stack.Count;

    public void Open<T>(T uiID, AbstractPanel? masterPanel, object[]? args)
        where T : struct, IConvertible
    {
        // Hidden before the new entry is shown. An entry still waiting for its panel only records
        // the flag: if A is loading when B opens, A arrives hidden.
        foreach (OpenAction earlier in m_Stack)
        {
            earlier.SetVisible(false);
        }

        var action = new OpenAction(IntKey.ToInt(uiID), masterPanel, args ?? []);
        m_Stack.Add(action);
        action.Show();
    }

    public void CloseTopPanel()
    {
        if (m_Stack.Count == 0)
        {
            return;
        }

        OpenAction top = m_Stack[^1];
        // Removed before closing, so code run by the close already sees the chain without it.
        m_Stack.RemoveAt(m_Stack.Count - 1);
        top.Close();
        if (m_Stack.Count > 0)
        {
            m_Stack[^1].Show();
        }
    }

    public void CloseRootPanel()
    {
        if (m_RootPanel is not null)
        {
            UIMgr.S?.ClosePanel(m_RootPanel);
        }
    }

    /// <summary>One panel of the chain, opened on its first show.</summary>
    public sealed class OpenAction(int uiID, AbstractPanel? masterPanel, object[] args)
    {
        public AbstractPanel? m_Panel;
        public AbstractPanel? m_MasterPanel = masterPanel;
        public int m_UIID = uiID;
        public bool m_VisibleFlag = true;
        public object[] m_Args = args;
        private bool m_Requested;
        private bool m_CloseOnArrival;

        internal void Show()
        {
            UIMgr? mgr = UIMgr.S;
            // A repeated show makes no second request. Without a manager nothing is marked as
            // requested, so a later show can still ask.
            if (m_Panel is null && !m_Requested && mgr is not null)
            {
                m_Requested = true;
                if (m_MasterPanel is not null)
                {
                    mgr.OpenDependPanel(m_MasterPanel.panelID, m_UIID, p => Take(p), 1, m_Args);
                }
                else
                {
                    mgr.OpenPanel(m_UIID, p => Take(p), m_Args);
                }
            }

            SetVisible(true);
        }

        internal void SetVisible(bool visible)
        {
            // Recorded even without a panel, because the arrival callback reads it.
            m_VisibleFlag = visible;
            if (m_Panel is not null)
            {
                UIMgr.S?.SetPanelVisible(m_Panel, visible);
            }
        }

        internal void Close()
        {
            UIMgr? mgr = UIMgr.S;
            if (m_Panel is null)
            {
                // Asked for but not yet handed over: close it when it arrives rather than leave it open.
                m_CloseOnArrival = m_Requested;
                return;
            }

            if (mgr is null)
            {
                return;
            }

            if (m_MasterPanel is not null)
            {
                mgr.CloseDependPanel(m_MasterPanel.panelID, m_UIID);
            }
            else
            {
                mgr.ClosePanel(m_Panel);
            }
        }

        /// <summary>
        /// Runs when the manager hands the panel over. The panel is stored first, since the
        /// postponed close needs it.
        /// </summary>
        private void Take(AbstractPanel panel)
        {
            m_Panel = panel;
            if (m_CloseOnArrival)
            {
                m_CloseOnArrival = false;
                Close();
                return;
            }

            UIMgr.S?.SetPanelVisible(panel, m_VisibleFlag);
        }
    }
}
