using System.Collections;

namespace VarnokFramework.Res;

/// <summary>Asynchronous work run as a stepped routine, which calls its finish callable once when done.</summary>
public interface IEnumeratorTask
{
    IEnumerator StartIEnumeratorTask(Action finishCallback);
}
