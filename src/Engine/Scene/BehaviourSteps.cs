using Engine.Templates;

namespace Engine.Scene;

/// <summary>
/// The lifecycle steps that a behaviour type overrides; only those are called. The engine's build
/// step records them for every behaviour type (<see cref="ComponentRegistry.AddSteps"/>), so no
/// method is looked up at run time.
/// </summary>
[Flags]
public enum BehaviourSteps
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationQuit = 1 << 9,
    All = (1 << 10) - 1,
}
