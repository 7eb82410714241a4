/*
 * Drives the image's alpha with linear tweens and reports the end of each phase through
 * OnTransitionInFinish and OnTransitionOutFinish, which run when a tween completes, or at once
 * when there is no image to fade.
 */
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>A transition panel that covers by fading a full-window image in, and uncovers by fading it out.</summary>
[ComponentName("VarnokFramework.ColorFadeTransition")]
public sealed class ColorFadeTransition : TransitionPanel
{
    [SerializeField]
    private Graphic? m_FadeImage = null;

    [SerializeField]
    private float m_FadeInDuration = 0.5f;

    [SerializeField]
    private float m_FadeOutDelayTime = 0f;

    [SerializeField]
    private float m_FadeOutDuration = 1f;

    public override void TransitionIn(AbstractPanel? prePanel)
    {
        if (m_FadeImage is null)
        {
            OnTransitionInFinish();
            return;
        }

        // Starting from alpha 0 lets a repeated cover fade in fully even if the image was left
        // opaque.
        m_FadeImage.Color = m_FadeImage.Color with { A = 0 };
        m_FadeImage.FadeTo(1f, m_FadeInDuration).SetEase(Ease.Linear).OnComplete(OnTransitionInFinish);
    }

    public override void TransitionOut(AbstractPanel? nextPanel)
    {
        if (m_FadeImage is null)
        {
            OnTransitionOutFinish();
            return;
        }

        Tweener<float> fade = m_FadeImage.FadeTo(0f, m_FadeOutDuration).SetEase(Ease.Linear).OnComplete(OnTransitionOutFinish);
        if (m_FadeOutDelayTime > 0f)
        {
            // The delay comes before the fade, so 0.3 with a duration of 1 finishes after about
            // 1.3 seconds.
            fade.SetDelay(m_FadeOutDelayTime);
        }
    }
}
