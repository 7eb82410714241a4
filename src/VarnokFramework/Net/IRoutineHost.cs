using System.Collections;
using Engine.Frame;

namespace VarnokFramework.Net;

/// <summary>
/// The component on which background network routines (retries) run: the application manager's
/// in the game. Any behaviour offers the method, so a behaviour only has to name the interface.
/// </summary>
public interface IRoutineHost
{
    Routine StartRoutine(IEnumerator routine);
}
