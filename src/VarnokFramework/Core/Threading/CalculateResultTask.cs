namespace VarnokFramework.Core.Threading;

/// <summary>
/// Work done on one thread whose result is handled back on the thread that posted it: the
/// subclass calls <see cref="SendResult"/> when done, and <see cref="AbstractTask.ProcessResult"/>
/// then runs on the source thread.
/// </summary>
public abstract class CalculateResultTask(IThreadHandler? sourceThread) : AbstractTask
{
    private readonly IThreadHandler? m_SourceThread = sourceThread;

    public IThreadHandler? sourceThread => m_SourceThread;

    public void SendResult() => m_SourceThread?.PostTask(new ResultTask(this));
}
