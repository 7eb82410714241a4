namespace VarnokFramework.Core.Threading;

/// <summary>Work run by a task loop, once per pass until <see cref="Execute"/> says it is finished.</summary>
public interface IThreadTask
{
    /// <summary>True when finished; false to run again on the next pass.</summary>
    bool Execute();

    void ProcessResult();
}
