using Engine.Scene;
using Engine.Templates;
using VarnokFramework.Core.Pools;

namespace VarnokFramework.UI;

/// <summary>Pools copies of a live object of a template (a card kept inside its panel).</summary>
internal sealed class SceneObjectCloneTemplate(SceneObject original) : ISceneObjectTemplate
{
    private SceneObject? m_Original = original;

    public SceneObject Instantiate(SceneObject parent)
    {
        SceneObject source = m_Original ?? throw new InvalidOperationException("The template has been destroyed.");
        return Template.Clone(source, parent);
    }

    public void Destroy() => m_Original = null;
}
