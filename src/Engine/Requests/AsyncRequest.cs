using Engine.Frame;
using Engine.Scene;

namespace Engine.Requests;

/// <summary>
/// Work that finishes in a later frame: a load or a web request. It can be yielded from a
/// stepped routine, polled, or watched through <see cref="Completed"/>. It becomes done only on
/// the main thread, at the start of a frame, so a routine and a handler see the same state.
/// </summary>
public abstract class AsyncRequest : IYieldInstruction
{
    private volatile float m_progress;
    private Action<AsyncRequest>? m_completed;

    /// <summary>True once the work ended, in success or failure.</summary>
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : m_progress;

    /// <summary>Why the work failed, or null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    /// <summary>True once done without an error.</summary>
    public bool IsSuccess => IsDone && Error is null;

    /// <summary>Raised once on the main thread when done; a handler added after that is called at once.</summary>
    public event Action<AsyncRequest>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }

            m_completed += value;
        }

        remove => m_completed -= value;
    }

    /// <summary>Sets the progress seen before completion; safe from any thread.</summary>
    protected void ReportProgress(float progress) => m_progress = Math.Clamp(progress, 0f, 0.999f);

    /// <summary>Marks the request done (main thread) and raises <see cref="Completed"/> once.</summary>
    protected void Finish(string? error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        IsDone = true;
        Action<AsyncRequest>? completed = m_completed;
        m_completed = null;
        completed?.Invoke(this);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread, then <paramref name="finish"/> with its
    /// result on <paramref name="world"/>'s main thread; an exception of the work reaches
    /// <paramref name="finish"/> as its second argument.
    /// </summary>
    protected static void RunThenFinish<T>(World world, Func<T> work, Action<T?, Exception?> finish)
    {
        ArgumentNullException.ThrowIfNull(world);
        MainThreadQueue queue = MainThreadQueue.For(world);
        _ = Task.Run(() =>
        {
            T? result = default;
            Exception? fault = null;
            try
            {
                result = work();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                fault = ex;
            }

            queue.Post(() => finish(result, fault));
        });
    }
}
