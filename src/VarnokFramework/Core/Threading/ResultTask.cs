namespace VarnokFramework.Core.Threading;

/// <summary>Carries a finished task to its source thread and processes its result there.</summary>
public sealed class ResultTask(IThreadTask? task) : AbstractTask
{
    private readonly IThreadTask? m_Task = task;

    public override bool Execute()
    {
        m_Task?.ProcessResult();
        return true;
    }
}
