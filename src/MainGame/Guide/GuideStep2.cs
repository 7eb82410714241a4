using Engine.Scene;
using Engine.Templates;
using MainGame.Defines;

namespace MainGame.Guide;

/// <summary>Points at the square switch; done when the marking mode is Square.</summary>
[ComponentName("MainGame.GuideStep2")]
public sealed class GuideStep2 : SwitchStep
{
    [SerializeField]
    private SceneObject? _step2;

    protected override SceneObject? Highlight => _step2;

    protected override InputType Mode => InputType.Square;
}
