using Engine.Diagnostics;
using Engine.Frame;
using Engine.Templates;

namespace VarnokFramework.Loop;

/// <summary>
/// A second, smaller per-frame hub. Adding and removing may come from any thread (an event's
/// add and remove swap the list atomically); a throwing callback ends that frame's dispatch.
/// </summary>
[TComponentSingletonName("[App]/AppLoopMgr")]
[ComponentName("VarnokFramework.AppLoopMgr")]
public sealed class AppLoopMgr : TComponentSingleton<AppLoopMgr>
{
    public event Action? onUpdate;

    protected override double NextWork => onUpdate is null ? WakeTime.Never : WakeTime.NextFrame;

    protected override void Update()
    {
        try
        {
            onUpdate?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Exception(ex);
        }
    }
}
