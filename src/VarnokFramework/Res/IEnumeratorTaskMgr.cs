namespace VarnokFramework.Res;

/// <summary>Runs asynchronous tasks, a limited number at a time.</summary>
public interface IEnumeratorTaskMgr
{
    void PostIEnumeratorTask(IEnumeratorTask task);
}
