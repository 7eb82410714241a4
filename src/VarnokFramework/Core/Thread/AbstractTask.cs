/*
 * Defaults for a task: finished after one Execute, nothing done with the result.
 */
namespace VarnokFramework;

public abstract class AbstractTask : IThreadTask
{
    public virtual bool Execute() => true;

    public virtual void ProcessResult()
    {
    }
}
