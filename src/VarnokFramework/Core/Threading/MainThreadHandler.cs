/*
 * Queues work posted from other code in a TaskLoop and runs it inside the frame update, actions
 * before tasks, until Dispose removes the listener.
 */
using Engine.Diagnostics;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Threading;

/// <summary>A <see cref="TaskLoop"/> run once per frame from <see cref="FrameBehaviour"/>'s per-frame listeners.</summary>
public sealed class MainThreadHandler : IThreadHandler, IDisposable
{
    private readonly TaskLoop m_TaskLoop = new();
    private readonly Action m_Step;
    private bool m_Disposed;

    public MainThreadHandler()
    {
        m_Step = OnUpdate;
        FrameBehaviour.S?.AddUpdateListener(m_Step);
    }

    public void PostTask(IThreadTask task) => m_TaskLoop.PostTask(task);

    public void PostAction(Action action) => m_TaskLoop.PostAction(action);

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        // Set first so that a second call returns early; work still queued is not run by this
        // handler once the listener is gone.
        m_Disposed = true;
        EngineLog.Error("main_thread: MainThreadHandler disposed");
        FrameBehaviour.S?.RemoveUpdateListener(m_Step);
    }

    private void OnUpdate()
    {
        try
        {
            // A throwing action skips this frame's task pass. The loop has already taken the
            // thrower off, so the remaining actions and the tasks run on the next frame.
            m_TaskLoop.OnceActionLoop();
            m_TaskLoop.OnceTaskLoop();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error("main_thread:" + ex.Message);
        }
    }
}
