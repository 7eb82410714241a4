namespace VarnokFramework.Core.Threading;

/// <summary>A thread that runs posted tasks and actions.</summary>
public interface IThreadHandler
{
    void PostTask(IThreadTask task);

    void PostAction(Action action);
}
