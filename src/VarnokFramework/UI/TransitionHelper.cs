using VarnokFramework.Core;

namespace VarnokFramework.UI;

/// <summary>Describes a switch between panels behind a covering effect, and starts it.</summary>
public static class TransitionHelper
{
    public static OpenParam CreateBuilder() => new();

    /// <summary>The builder of one transition; each setter returns it.</summary>
    public sealed class OpenParam
    {
        internal AbstractPanel? m_PrePanel;
        internal int m_NextPanelUIID = -1;
        internal bool m_NeedClosePrePanel;
        internal object[] m_Args = [];
        internal ITransitionAction? m_Action;

        public AbstractPanel? prePanel => m_PrePanel;

        public int nextPanelUIID => m_NextPanelUIID;

        public bool needClosePrePanel => m_NeedClosePrePanel;

        public object[] args => m_Args;

        public ITransitionAction? action => m_Action;

        public OpenParam SetPrePanel(AbstractPanel? panel)
        {
            m_PrePanel = panel;
            return this;
        }

        /// <summary>The kind to open behind the cover; negative for none.</summary>
        public OpenParam SetNextPanelUIID<T>(T uiid)
            where T : struct, IConvertible
        {
            m_NextPanelUIID = IntKey.ToInt(uiid);
            return this;
        }

        public OpenParam SetNeedClosePrePanel(bool close)
        {
            m_NeedClosePrePanel = close;
            return this;
        }

        public OpenParam SetOpenParam(params object[] args)
        {
            m_Args = args ?? [];
            return this;
        }

        /// <summary>The effect; without one the transition panel itself is the effect.</summary>
        public OpenParam SetTransitionAction(ITransitionAction? action)
        {
            m_Action = action;
            return this;
        }

        /// <summary>Starts the transition: opens the transition panel on top with this builder.</summary>
        public void Open() => UIMgr.S?.OpenTopPanel(EngineUI.TransitionPanel, null, this);
    }
}
