using System.Numerics;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>
/// The base of the game's dialogs: over the framework's mask, popping open and closed. A close
/// asked for while an animation runs is ignored, so a double tap cannot close a dialog half open.
/// </summary>
public abstract class BaseDialogPanel : AbstractPanel, IDialogPanel
{
#pragma warning disable CA1051 // the dialog's template fields, named as templates name them
    [SerializeField]
    public bool showAnim = true;

    [SerializeField]
    public RectTransform? animRoot;
#pragma warning restore CA1051

    protected bool m_IsAnim;
    protected Action? m_OpenAnimFinish;
    protected Action? m_OnCloseAnimStartAction;

    bool IDialogPanel.showAnim
    {
        get => showAnim;
        set => showAnim = value;
    }

    /// <summary>Sets the one-shot callback run when the opening animation ends.</summary>
    public void AddAnimOpenAction(Action action) => m_OpenAnimFinish = action;

    /// <summary>Sets the one-shot callback run when the closing animation starts.</summary>
    public void AddAnimStartCloseAction(Action action) => m_OnCloseAnimStartAction = action;

    /// <summary>Closes the dialog, with its animation when it has one; ignored while an animation runs.</summary>
    public new void CloseSelfPanel()
    {
        if (m_IsAnim)
        {
            return;
        }

        if (!showAnim || animRoot is null)
        {
            base.CloseSelfPanel();
            return;
        }

        Action? start = m_OnCloseAnimStartAction;
        m_OnCloseAnimStartAction = null;
        start?.Invoke();
        m_IsAnim = true;
        animRoot.ScaleTo(0.3f, 0.33f).SetEase(Ease.InBack).OnComplete(DoClose);
    }

    void IDialogPanel.CloseSelfPanel() => CloseSelfPanel();

    protected override void OnPanelOpen(object[] args)
    {
        OpenDependPanel(EngineUI.MaskPanel, -1);
        if (showAnim)
        {
            OnShow();
        }
    }

    /// <summary>Pops the dialog open.</summary>
    protected virtual void OnShow()
    {
        if (animRoot is null)
        {
            FinishOpen();
            return;
        }

        m_IsAnim = true;
        animRoot.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        animRoot.ScaleTo(1f, 0.33f).SetEase(Ease.OutBack).OnComplete(FinishOpen);
    }

    protected override void OnClose()
    {
        base.OnClose();
        m_OpenAnimFinish = null;
    }

    protected override BackKeyCodeResult OnBackKeyDown()
    {
        CloseSelfPanel();
        return BackKeyCodeResult.PROCESS;
    }

    private void FinishOpen()
    {
        m_IsAnim = false;
        Action? done = m_OpenAnimFinish;
        m_OpenAnimFinish = null;
        done?.Invoke();
    }

    private void DoClose()
    {
        m_IsAnim = false;
        base.CloseSelfPanel();
    }
}
