/*
 * Builds each copy by running the supplied function in the parent's world and attaching the result
 * to that parent, until Destroy drops the function.
 */
using Engine.Scene;

namespace VarnokFramework.Core.Pools;

/// <summary>A template that builds each copy with a function, for objects assembled in code.</summary>
public sealed class SceneObjectFactoryTemplate(Func<World, SceneObject> build) : ISceneObjectTemplate
{
    private Func<World, SceneObject>? m_Build = build ?? throw new ArgumentNullException(nameof(build));

    public bool isDestroyed => m_Build is null;

    public SceneObject Instantiate(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Func<World, SceneObject> make = m_Build ?? throw new InvalidOperationException("The template has been destroyed.");
        SceneObject made = make(parent.World);
        made.SetParent(parent);
        return made;
    }

    /// <summary>
    /// Dropping the function is what marks the template destroyed: Instantiate throws from then on,
    /// while copies already made stay untouched.
    /// </summary>
    public void Destroy() => m_Build = null;
}
