namespace SdkAdapter.Platform;

/// <summary>The pending start-up check of the Firebase stand-in; its continuations run on the main thread.</summary>
public sealed class DependencyTask
{
    private readonly List<Action<DependencyTask>> m_continuations = [];

    public bool IsCompleted { get; private set; }

    public DependencyStatus Result { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread in a frame after the check completes, late in that frame.</summary>
    public void ContinueWithOnMainThread(Action<DependencyTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted)
        {
            Post(continuation);
            return;
        }

        m_continuations.Add(continuation);
    }

    internal void Complete(DependencyStatus status)
    {
        Result = status;
        IsCompleted = true;
        foreach (Action<DependencyTask> continuation in m_continuations)
        {
            Post(continuation);
        }

        m_continuations.Clear();
    }

    private void Post(Action<DependencyTask> continuation) => StandIn.After(0, () => continuation(this));
}
