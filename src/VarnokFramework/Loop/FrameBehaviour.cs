using Engine.Frame;
using Engine.Templates;
namespace VarnokFramework.Loop;

/// <summary>
/// Fans the engine's fixed-step, per-frame, late, pause and quit callbacks out to listener lists,
/// and hosts stepped routines for code that is not a component. A dispatch calls the list as it
/// stood when it began; a throwing listener ends that dispatch with one error line.
/// </summary>
[TComponentSingletonName("[App]/Frame")]
[ComponentName("VarnokFramework.FrameBehaviour")]
public sealed class FrameBehaviour : TComponentSingleton<FrameBehaviour>
{
    private readonly ListenerList<Action> m_FixUpdateAction = new("frame fix update error:");
    private readonly ListenerList<Action> m_UpdateAction = new("frame update error:");
    private readonly ListenerList<Action> m_LateUpdateAction = new("frame late update error:");
    private readonly ListenerList<Action<bool>> m_AppPauseAction = new("frame pause error:");
    private readonly ListenerList<Action> m_AppQuitAction = new("frame quit error:");

    public void AddFixUpdateListener(Action callback) => m_FixUpdateAction.Add(callback);

    public void RemoveFixUpdateListener(Action callback) => m_FixUpdateAction.Remove(callback);

    public void AddUpdateListener(Action callback) => m_UpdateAction.Add(callback);

    public void RemoveUpdateListener(Action callback) => m_UpdateAction.Remove(callback);

    public void AddLateUpdateListener(Action callback) => m_LateUpdateAction.Add(callback);

    public void RemoveLateUpdateListener(Action callback) => m_LateUpdateAction.Remove(callback);

    public void AddAppPauseListener(Action<bool> callback) => m_AppPauseAction.Add(callback);

    public void RemoveAppPauseListener(Action<bool> callback) => m_AppPauseAction.Remove(callback);

    public void AddAppQuitListener(Action callback) => m_AppQuitAction.Add(callback);

    public void RemoveAppQuitListener(Action callback) => m_AppQuitAction.Remove(callback);

    /// <summary>
    /// Fixed-step and per-frame listeners may poll, so they keep frames coming; late listeners
    /// (the save handlers) write what a frame changed and need no frame of their own.
    /// </summary>
    protected override double NextWork => m_FixUpdateAction.Count > 0 || m_UpdateAction.Count > 0 ? WakeTime.NextFrame : WakeTime.Never;

    protected override void FixedUpdate() => m_FixUpdateAction.Dispatch(static a => a());

    protected override void Update() => m_UpdateAction.Dispatch(static a => a());

    protected override void LateUpdate() => m_LateUpdateAction.Dispatch(static a => a());

    protected override void OnApplicationPause(bool paused)
    {
        m_AppPauseAction.Dispatch(paused, static (a, p) => a(p));
    }

    protected override void OnAppQuit() => m_AppQuitAction.Dispatch(static a => a());
}
