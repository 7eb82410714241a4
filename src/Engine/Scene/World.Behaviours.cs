/*
 * Keeps behaviours in one list per step and holds starts and destructions back until set points of
 * the frame. RunFrame walks the fixed-update list, calls RunStarts, then walks update and late
 * update; FinishDestroys follows the end-of-frame steps. Work that callbacks queue during either
 * drain is handled by that same drain.
 */
namespace Engine.Scene;

/// <summary>The behaviours' step lists, their first-frame starts, and deferred destruction.</summary>
public sealed partial class World
{
    private readonly StepList m_update = new();
    private readonly StepList m_lateUpdate = new();
    private readonly StepList m_fixedUpdate = new();
    private readonly StepList m_pause = new();
    private readonly StepList m_quit = new();
    private readonly List<Behaviour> m_startQueue = [];
    private readonly List<Behaviour> m_startBatch = [];
    private readonly List<object> m_destroyQueue = [];

    internal void Register(Behaviour b) => SetListed(b, listed: true);

    internal void Unregister(Behaviour b) => SetListed(b, listed: false);

    internal void QueueStart(Behaviour b) => m_startQueue.Add(b);

    internal void RequestDestroy(object target) => m_destroyQueue.Add(target);

    /// <summary>Adds the behaviour to (or removes it from) the lists of the steps its type overrides.</summary>
    private void SetListed(Behaviour b, bool listed)
    {
        Set(m_update, BehaviourSteps.Update);
        Set(m_lateUpdate, BehaviourSteps.LateUpdate);
        Set(m_fixedUpdate, BehaviourSteps.FixedUpdate);
        Set(m_pause, BehaviourSteps.OnApplicationPause);
        Set(m_quit, BehaviourSteps.OnApplicationQuit);

        void Set(StepList list, BehaviourSteps step)
        {
            if (!b.Overrides(step))
            {
                return;
            }

            if (listed)
            {
                list.Add(b);
            }
            else
            {
                list.Remove(b);
            }
        }
    }

    private void RunStarts()
    {
        // Start may enable further behaviours; they start in the same frame.
        while (m_startQueue.Count > 0)
        {
            // Emptying the queue into a batch lets RunStart queue more behaviours without changing
            // the list under the foreach, which would throw. If A's start queues B, B runs in the
            // next pass.
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            foreach (Behaviour b in m_startBatch)
            {
                b.RunStart();
            }

            m_startBatch.Clear();
        }
    }

    private void FinishDestroys()
    {
        // Destroy callbacks may request more destruction; those finish in this frame too.
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            // The loop reads Count again on each turn, so requests appended by callbacks are
            // reached.
            switch (m_destroyQueue[i])
            {
                case SceneObject obj:
                    obj.FinishDestroy();
                    break;
                // A component already destroyed along with its object, earlier in the queue, drops
                // to the default case.
                case Component c when !c.IsDestroyed:
                    SceneObject owner = c.SceneObject;
                    c.FinishDestroy();
                    // The owner may live on, so its list must let go of the component.
                    owner.RemoveDestroyedComponent(c);
                    break;
                default:
                    break;
            }
        }

        m_destroyQueue.Clear();
    }
}
