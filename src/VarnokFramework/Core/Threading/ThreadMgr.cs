using Engine.Diagnostics;
using Engine.Frame;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Threading;

/// <summary>
/// The main-thread action queue: any thread may post; the main thread takes the whole queue
/// once per frame and runs it in posting order, outside the lock. A frame with nothing queued
/// takes no lock. On quit it stops every worker thread still running.
/// </summary>
[TComponentSingletonName("[App]/ThreadMgr")]
public sealed class ThreadMgr : TComponentSingleton<ThreadMgr>
{
    private readonly List<Action?> m_Actions = [];
    private readonly List<Action?> m_RunTemp = [];
    private volatile bool m_Empty = true;
    private Engine.Scene.World? m_World;

    public void Init() => Log.i("[ThreadMgr] init");

    /// <summary>Queues an action for the next frame on the main thread. Safe from any thread.</summary>
    public void RunOnMainThread(Action action)
    {
        lock (m_Actions)
        {
            m_Actions.Add(action);
            m_Empty = false;
        }

        // A host idle between frames wakes for the action.
        m_World?.WakeFromAnyThread();
    }

    public override void OnSingletonInit()
    {
        base.OnSingletonInit();
        m_World = SceneObject.World;
    }

    /// <summary>Only queued actions need a frame, and at once.</summary>
    protected override double NextWork => m_Empty ? WakeTime.Never : WakeTime.Now;

    protected override void Update()
    {
        if (m_Empty)
        {
            return;
        }

        lock (m_Actions)
        {
            m_RunTemp.Clear();
            m_RunTemp.AddRange(m_Actions);
            m_Actions.Clear();
            m_Empty = true;
        }

        // Every action runs, static methods included: skipping an action for having no target
        // object would silently drop work a caller queued. One that throws is logged and the rest
        // go on, because the batch has already left the queue and would otherwise be lost.
        for (int i = 0; i < m_RunTemp.Count; i++)
        {
            Action? action = m_RunTemp[i];
            if (action is null)
            {
                continue;
            }

            try
            {
                action();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }

        m_RunTemp.Clear();
    }

    protected override void OnAppQuit() => ThreadHandler.StopAll();
}
