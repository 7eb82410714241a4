using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The scene's switch for pointer input. Pointer events are dispatched when the scene has no
/// event-system object, or when at least one is active and enabled; a scene can thus turn the
/// pointer off by disabling its event systems.
/// </summary>
[ComponentName("Engine.EventSystem")]
public sealed class EventSystem : Behaviour
{
    /// <summary>The pointer dispatcher of this object's world.</summary>
    public PointerDispatcher Pointer => UiSystem.For(SceneObject.World).Pointer;

    protected override void Awake() => Pointer.EventSystemsLive++;

    protected override void OnEnable() => Pointer.EventSystemsEnabled++;

    protected override void OnDisable() => Pointer.EventSystemsEnabled--;

    protected override void OnDestroy() => Pointer.EventSystemsLive--;
}
