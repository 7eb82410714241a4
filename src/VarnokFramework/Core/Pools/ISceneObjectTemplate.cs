using Engine.Scene;

namespace VarnokFramework.Core.Pools;

/// <summary>
/// What a scene-object pool makes its objects from: anything that can build a fresh copy of an
/// object tree under a parent. The engine's template assets can implement it directly.
/// </summary>
public interface ISceneObjectTemplate
{
    /// <summary>Builds a new copy under <paramref name="parent"/>.</summary>
    SceneObject Instantiate(SceneObject parent);

    /// <summary>Lets go of the template; no copies are made afterwards.</summary>
    void Destroy();
}
