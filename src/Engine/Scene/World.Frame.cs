using Engine.Diagnostics;
using Engine.Frame;

namespace Engine.Scene;

/// <summary>The frame: its phases in order, and the steps systems add to them.</summary>
public sealed partial class World
{
    private readonly List<IFrameStep>[] m_phaseSteps;

    /// <summary>Adds a step that runs every frame in <paramref name="phase"/>, after the ones added before.</summary>
    public void AddFrameStep(FramePhase phase, IFrameStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        m_phaseSteps[(int)phase].Add(step);
    }

    public void RemoveFrameStep(FramePhase phase, IFrameStep step) => m_phaseSteps[(int)phase].Remove(step);

    /// <summary>Runs one frame. Hosts take the input's events and advance <see cref="Clock"/> first.</summary>
    public void RunFrame()
    {
        EngineLog.DrainPending();
        BeginWakeFrame();
        RunSteps(FramePhase.Input);

        int fixedSteps = Clock.TakeFixedSteps();
        for (int i = 0; i < fixedSteps; i++)
        {
            m_fixedUpdate.Run(BehaviourSteps.FixedUpdate);
        }

        RunStarts();
        m_update.Run(BehaviourSteps.Update);
        RunSteps(FramePhase.Update);
        RunSteps(FramePhase.Routines);
        RunSteps(FramePhase.Tweens);
        m_lateUpdate.Run(BehaviourSteps.LateUpdate);
        RunSteps(FramePhase.LateUpdate);
        RunSteps(FramePhase.Layout);

        // Nothing visible changed: the last display list still holds, and the host presents nothing.
        if (TakeDrawTurn(out bool rebuild))
        {
            DrawDisplay(rebuild);
            RunSteps(FramePhase.Draw);
        }

        RunSteps(FramePhase.EndOfFrame);
        FinishDestroys();
        Settings.FlushIfDirty();
        Clock.EndFrame();
    }

    private void RunSteps(FramePhase phase)
    {
        List<IFrameStep> steps = m_phaseSteps[(int)phase];
        for (int i = 0; i < steps.Count; i++)
        {
            try
            {
                steps[i].Run(this);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
