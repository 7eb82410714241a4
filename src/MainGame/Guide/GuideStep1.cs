/*
 * Shows the welcome dialog when the step starts and counts as finished once that dialog is
 * inactive or missing; the button listener added in InitStep hides it.
 */
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Board;

namespace MainGame.Guide;

/// <summary>The welcome dialog; done once its button has closed it.</summary>
[ComponentName("MainGame.GuideStep1")]
public sealed class GuideStep1 : GuideStep
{
    [SerializeField]
    private SceneObject? _welcomeDialog;

    [SerializeField]
    private Button? _closeWelcomeBtn;

    private Action? m_OnClose;

    public override void InitStep(LevelPanel? levelPanel)
    {
        if (_closeWelcomeBtn is null)
        {
            return;
        }

        // The delegate is kept so that a repeated InitStep removes the same one before adding it,
        // leaving one listener.
        m_OnClose ??= () => _welcomeDialog?.SetActive(false);
        _closeWelcomeBtn.OnClick.RemoveListener(m_OnClose);
        _closeWelcomeBtn.OnClick.AddListener(m_OnClose);
    }

    public override void StartStep() => _welcomeDialog?.SetActive(true);

    public override bool CheckFinish() => _welcomeDialog is null || !_welcomeDialog.ActiveSelf;
}
