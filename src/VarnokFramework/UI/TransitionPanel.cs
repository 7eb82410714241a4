using Engine.Diagnostics;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

/// <summary>
/// Runs one transition: prepares the effect, covers, closes the previous panel when asked, loads
/// and opens the next panel behind the cover, uncovers and closes itself. Without an effect of
/// the builder's it is its own effect, one that has no look and finishes each step at once.
/// </summary>
public class TransitionPanel : AbstractPanel, ITransitionHandler, ITransitionAction
{
    protected TransitionHelper.OpenParam? m_OpenParam;
    protected ITransitionAction? m_Action;
    protected AbstractPanel? m_NextPanel;
    protected ResLoader? m_NextPanelResLoader;

    public AbstractPanel transitionPanel => this;

    /// <summary>Always its own handler: setting another does nothing.</summary>
    public ITransitionHandler? transitionHandler
    {
        get => this;
        set
        {
        }
    }

    public virtual bool transitionSameTime => false;

    public virtual void PrepareTransition() => OnTransitionPrepareFinish();

    public virtual void TransitionIn(AbstractPanel? prePanel) => OnTransitionInFinish();

    public virtual void TransitionOut(AbstractPanel? nextPanel) => OnTransitionOutFinish();

    public virtual void OnTransitionDestroy()
    {
    }

    public virtual void OnNextPanelReady()
    {
    }

    public void OnTransitionPrepareFinish()
    {
        if (m_Action is null)
        {
            return;
        }

        if (m_Action.transitionSameTime)
        {
            LoadNextPanel();
        }
        else
        {
            m_Action.TransitionIn(m_OpenParam?.m_PrePanel);
        }
    }

    public void OnTransitionInFinish()
    {
        if (m_Action is null || m_OpenParam is null)
        {
            return;
        }

        TransitionHelper.OpenParam param = m_OpenParam;
        if (!m_Action.transitionSameTime)
        {
            LoadNextPanel();
        }

        if (param.m_NeedClosePrePanel && param.m_PrePanel is not null)
        {
            UIMgr.S?.ClosePanel(param.m_PrePanel);
        }
    }

    public void OnTransitionOutFinish()
    {
        m_NextPanel?.OnTransitionFinish(1);
        CloseSelfPanel();
    }

    protected override void OnPanelOpen(object[] args)
    {
        if (args.Length == 0 || args[0] is not TransitionHelper.OpenParam param)
        {
            CloseSelfPanel();
            return;
        }

        m_OpenParam = param;
        m_Action = param.m_Action ?? this;
        m_Action.transitionHandler = this;
        m_Action.PrepareTransition();
    }

    protected override void OnClose()
    {
        m_Action?.OnTransitionDestroy();
        m_OpenParam = null;
        m_Action = null;
        m_NextPanel = null;
        ReleaseNextLoader();
    }

    private void LoadNextPanel()
    {
        if (m_NextPanelResLoader is null)
        {
            m_NextPanelResLoader = ResLoader.Allocate("SwitchAnimPanel", null);
        }
        else
        {
            m_NextPanelResLoader.ReleaseAllRes();
        }

        TransitionHelper.OpenParam? param = m_OpenParam;
        if (param is null)
        {
            return;
        }

        if (param.m_NextPanelUIID < 0)
        {
            OnNextPanelResReady(param);
            return;
        }

        UIData? data = UIDataTable.Get(param.m_NextPanelUIID);
        if (data is null)
        {
            UIDataTable.LogUnknown(param.m_NextPanelUIID);
            UncoverWithoutNext(param);
            return;
        }

        UIMgr.PanelInfo.QueueDynamicResource(m_NextPanelResLoader, data, param.m_Args);
        m_NextPanelResLoader.Add2Load(data.m_Name, null, true);
        m_NextPanelResLoader.LoadAsync(() =>
        {
            if (m_OpenParam == param)
            {
                OnNextPanelResReady(param);
            }
        });
    }

    private void OnNextPanelResReady(TransitionHelper.OpenParam param)
    {
        UIMgr? mgr = UIMgr.S;
        if (param.m_NextPanelUIID < 0 || mgr is null)
        {
            OnNextPanelOpen(param, null);
        }
        else
        {
            // The manager loads the template at once: an instance still without its panel will
            // never get one (a missing template, or one without a panel), so its answer never comes.
            UIMgr.PanelInfo? info = mgr.OpenPanel(param.m_NextPanelUIID, PanelType.Auto, p => OnNextPanelOpen(param, p), param.m_Args);
            if (info?.panel is null)
            {
                if (info is not null)
                {
                    mgr.CloseInstance(info);
                }

                UncoverWithoutNext(param);
                return;
            }
        }

        m_Action?.OnNextPanelReady();
    }

    /// <summary>The next panel cannot open: say so and take the cover away rather than leave it up for good.</summary>
    private void UncoverWithoutNext(TransitionHelper.OpenParam param)
    {
        EngineLog.Error($"Transition: the panel UIID:{param.m_NextPanelUIID} cannot open; uncovering without it.");
        m_Action?.OnNextPanelReady();
        OnNextPanelOpen(param, null);
    }

    private void OnNextPanelOpen(TransitionHelper.OpenParam param, AbstractPanel? next)
    {
        if (m_OpenParam != param || m_Action is null)
        {
            return;
        }

        ReleaseNextLoader();
        m_NextPanel = next;
        if (m_Action.transitionSameTime)
        {
            m_Action.TransitionIn(param.m_PrePanel);
        }

        m_Action.TransitionOut(next);
    }

    private void ReleaseNextLoader()
    {
        if (m_NextPanelResLoader is not null)
        {
            m_NextPanelResLoader.Recycle2Cache();
            m_NextPanelResLoader = null;
        }
    }
}
