using Engine.Diagnostics;
using Engine.Scene;

namespace VarnokFramework.Core.Threading;

/// <summary>
/// A dedicated worker thread running a <see cref="TaskLoop"/>. It sleeps on an auto-reset event
/// while there is nothing to do and wakes on every post and on every change of
/// <see cref="isRunning"/>. A throwing pass is logged and the loop goes on. Every handler still
/// running when the application quits is stopped and its thread joined. Set running again after
/// a stop, it starts a fresh worker, so posts accepted after the restart (and any left pending
/// by the stop) are run rather than lost.
/// </summary>
public sealed class ThreadHandler : IThreadHandler, IDisposable
{
    private static readonly TimeSpan s_JoinTimeout = TimeSpan.FromSeconds(2);
    private static readonly List<ThreadHandler> s_Live = [];

    private readonly string m_ThreadName;
    private readonly TaskLoop m_TaskLoop = new();
    private readonly AutoResetEvent m_ResetEvent = new(false);

    // Guards the hand-over between a worker that is leaving its loop and a restart, so a restart
    // either keeps the current worker or starts a new one, never neither.
    private readonly object m_StateLock = new();
    private Thread m_Thread;
    private volatile bool m_IsRunning;
    private bool m_WorkerInLoop;

    public ThreadHandler(string threadName)
    {
        m_ThreadName = threadName ?? string.Empty;
        m_IsRunning = true;
        m_WorkerInLoop = true;
        m_Thread = NewWorker();
        Track();

        // The queue manager stops the workers on quit; made here if nothing has made it yet.
        if (EngineLog.IsMainThread && World.CurrentOrNull is not null)
        {
            _ = ThreadMgr.S;
        }

        m_Thread.Start();
    }

    public string threadName => m_ThreadName;

    /// <summary>Whether the worker thread is still alive.</summary>
    public bool isThreadAlive => m_Thread.IsAlive;

    public bool isRunning
    {
        get => m_IsRunning;
        set
        {
            Thread? started = null;
            lock (m_StateLock)
            {
                if (m_IsRunning == value)
                {
                    return;
                }

                m_IsRunning = value;
                if (value && !m_WorkerInLoop)
                {
                    m_WorkerInLoop = true;
                    started = m_Thread = NewWorker();
                }
            }

            if (started is not null)
            {
                Track();
                started.Start();
            }

            m_ResetEvent.Set();
        }
    }

    public void PostTask(IThreadTask task)
    {
        if (Accepts())
        {
            m_TaskLoop.PostTask(task);
            m_ResetEvent.Set();
        }
    }

    public void PostAction(Action action)
    {
        if (Accepts())
        {
            m_TaskLoop.PostAction(action);
            m_ResetEvent.Set();
        }
    }

    /// <summary>Stops the worker and waits for its thread to end; false if it did not end in time.</summary>
    public bool Stop(TimeSpan timeout)
    {
        isRunning = false;
        Thread worker = m_Thread;
        bool ended = Thread.CurrentThread == worker || worker.Join(timeout);
        if (ended)
        {
            lock (s_Live)
            {
                s_Live.Remove(this);
            }
        }
        else
        {
            EngineLog.Warning("work thread '" + m_ThreadName + "' did not stop within " + timeout.TotalSeconds + " s");
        }

        return ended;
    }

    /// <summary>Stops the worker; the event stays undisposed, so a post racing the stop cannot fault.</summary>
    public void Dispose() => Stop(s_JoinTimeout);

    /// <summary>Stops every handler still running; called when the application quits.</summary>
    internal static void StopAll()
    {
        ThreadHandler[] live;
        lock (s_Live)
        {
            live = [.. s_Live];
        }

        foreach (ThreadHandler handler in live)
        {
            handler.Dispose();
        }
    }

    private bool Accepts()
    {
        bool running = m_IsRunning;
        if (!running)
        {
            Log.w("Work Thread Not Start.");
        }

        return running;
    }

    // A background thread, so a handler nobody stopped can never hold the process open.
    private Thread NewWorker() => new(LoopFunc) { Name = m_ThreadName, IsBackground = true };

    private void Track()
    {
        lock (s_Live)
        {
            if (!s_Live.Contains(this))
            {
                s_Live.Add(this);
            }
        }
    }

    private bool KeepLooping()
    {
        lock (m_StateLock)
        {
            m_WorkerInLoop = m_IsRunning;
            return m_WorkerInLoop;
        }
    }

    private void LoopFunc()
    {
        while (KeepLooping())
        {
            try
            {
                bool actions = m_TaskLoop.OnceActionLoop();
                bool tasks = m_TaskLoop.OnceTaskLoop();
                if (!actions && !tasks && m_IsRunning)
                {
                    m_ResetEvent.WaitOne();
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Error("work_thread:" + ex.Message);
            }
        }
    }
}
