/*
 * Base for tasks that finish in one pass unless Execute is overridden.
 */
namespace VarnokFramework.Core.Threading;

public abstract class AbstractTask : IThreadTask
{
    public virtual bool Execute() => true;

    public virtual void ProcessResult()
    {
    }
}
