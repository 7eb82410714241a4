/*
 * Loads a wipe effect asynchronously, places it under the handler's panel and plays it to cover
 * and uncover the screen. The order is PrepareTransition, TransitionIn, TransitionOut, then
 * OnTransitionDestroy, and the handler hears of the end of each of the first three. When the
 * effect could not be made, those reports are still sent, so the transition goes on without a
 * wipe.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

/// <summary>A transition effect that loads the circular wipe "SwitchAnimShaderAnim" into the transition panel.</summary>
public sealed class FadeInOutAction : ITransitionAction
{
    public const string EFFECT_TEMPLATE = "SwitchAnimShaderAnim";

    private ITransitionHandler? m_Handler;
    private ResLoader? m_ResLoader;
    private SwitchAnimShaderEffect? m_Effect;

    public ITransitionHandler? transitionHandler
    {
        get => m_Handler;
        set => m_Handler = value;
    }

    public bool transitionSameTime => false;

    public SwitchAnimShaderEffect? effect => m_Effect;

    public void PrepareTransition()
    {
        if (m_ResLoader is null)
        {
            m_ResLoader = ResLoader.Allocate("FadeInOutAnim", null);
        }
        else
        {
            m_ResLoader.ReleaseAllRes();
        }

        // The local copy lets the callback tell whether its loader is still the current one; a
        // load that ends after OnTransitionDestroy, or with no handler set, is ignored and reports
        // nothing.
        ResLoader loader = m_ResLoader;
        loader.Add2Load(EFFECT_TEMPLATE, null, true);
        loader.LoadAsync(() =>
        {
            if (m_ResLoader != loader || m_Handler is null)
            {
                return;
            }

            if (ResMgr.S?.GetAsset<Template>(EFFECT_TEMPLATE) is Template template)
            {
                SceneObject made = template.Instantiate(m_Handler.transitionPanel.SceneObject);
                m_Effect = made.GetComponent<SwitchAnimShaderEffect>();
            }

            if (m_Effect is null)
            {
                EngineLog.Error("Failed to load the wipe effect '" + EFFECT_TEMPLATE + "'; the transition runs without it.");
            }

            m_Handler.OnTransitionPrepareFinish();
        });
    }

    public void TransitionIn(AbstractPanel? prePanel)
    {
        if (m_Effect is null)
        {
            m_Handler?.OnTransitionInFinish();
            return;
        }

        // The handler is read when the wipe ends, not when it starts, so clearing it in between
        // drops the report.
        m_Effect.FadeIn(() => m_Handler?.OnTransitionInFinish());
    }

    public void TransitionOut(AbstractPanel? nextPanel)
    {
        if (m_Effect is null)
        {
            m_Handler?.OnTransitionOutFinish();
            return;
        }

        m_Effect.FadeOut(() => m_Handler?.OnTransitionOutFinish());
    }

    public void OnTransitionDestroy()
    {
        if (m_ResLoader is not null)
        {
            m_ResLoader.Recycle2Cache();
            // Clearing the field makes a late load callback fail its loader check, and makes the
            // next PrepareTransition allocate a loader.
            m_ResLoader = null;
        }

        m_Effect = null;
    }

    public void OnNextPanelReady()
    {
    }
}
