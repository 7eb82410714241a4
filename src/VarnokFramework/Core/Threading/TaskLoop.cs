namespace VarnokFramework.Core.Threading;

/// <summary>
/// Two two-stage queues, of plain actions and of tasks that may need several passes. Posting
/// takes the lock briefly; a pass holds it while it runs, so work posted from inside a pass
/// waits for the next one. A throwing action or task leaves the pass (the exception reaches
/// the caller) after the work that already ran, and the one that threw, are taken off, so
/// nothing runs twice and nothing behind it is lost. Kept rather than re-running the pass:
/// a thrower left in place would throw again on every pass and keep a worker spinning.
/// </summary>
public sealed class TaskLoop
{
    private readonly object m_Lock = new();
    private List<IThreadTask>? m_AddTaskList;
    private List<IThreadTask>? m_TaskList;
    private List<IThreadTask>? m_RemoveTaskList;
    private List<Action>? m_AddActionList;
    private List<Action>? m_ActionList;

    public void PostTask(IThreadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (m_Lock)
        {
            if (m_AddTaskList is null)
            {
                m_TaskList = [];
                m_RemoveTaskList = [];
                m_AddTaskList = [];
            }

            m_AddTaskList.Add(task);
        }
    }

    public void PostAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (m_Lock)
        {
            if (m_AddActionList is null)
            {
                m_ActionList = [];
                m_AddActionList = [];
            }

            m_AddActionList.Add(action);
        }
    }

    /// <summary>Runs the posted actions once; false when there was nothing to run.</summary>
    public bool OnceActionLoop()
    {
        List<Action>? added = m_AddActionList;
        if (added is null)
        {
            return false;
        }

        lock (m_Lock)
        {
            List<Action> actions = m_ActionList!;
            actions.AddRange(added);
            added.Clear();
            if (actions.Count == 0)
            {
                return false;
            }

            int ran = 0;
            try
            {
                for (; ran < actions.Count; ran++)
                {
                    actions[ran]();
                }
            }
            finally
            {
                actions.RemoveRange(0, Math.Min(ran + 1, actions.Count));
            }

            return true;
        }
    }

    /// <summary>Executes each pending task once, removing the finished ones; false when there was nothing to run.</summary>
    public bool OnceTaskLoop()
    {
        List<IThreadTask>? added = m_AddTaskList;
        if (added is null)
        {
            return false;
        }

        lock (m_Lock)
        {
            List<IThreadTask> tasks = m_TaskList!;
            List<IThreadTask> finished = m_RemoveTaskList!;
            tasks.AddRange(added);
            added.Clear();
            if (tasks.Count == 0)
            {
                return false;
            }

            finished.Clear();
            int i = 0;
            try
            {
                for (; i < tasks.Count; i++)
                {
                    if (tasks[i].Execute())
                    {
                        finished.Add(tasks[i]);
                    }
                }
            }
            catch
            {
                finished.Add(tasks[i]);
                throw;
            }
            finally
            {
                foreach (IThreadTask task in finished)
                {
                    tasks.Remove(task);
                }

                finished.Clear();
            }

            return true;
        }
    }

    /// <summary>One pass over the actions, then one over the tasks; true when either ran anything.</summary>
    public bool OnceLoop()
    {
        bool actions = OnceActionLoop();
        bool tasks = OnceTaskLoop();
        return actions || tasks;
    }
}
