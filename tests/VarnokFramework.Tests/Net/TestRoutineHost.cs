using System.Collections;
using Engine.Frame;
using Engine.Scene;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

/// <summary>The stand-in of the application manager's component: counts the background routines it is given.</summary>
internal sealed class TestRoutineHost : Behaviour, IRoutineHost
{
    public int Started { get; private set; }

    public new Routine StartRoutine(IEnumerator routine)
    {
        Started++;
        return base.StartRoutine(routine);
    }
}
