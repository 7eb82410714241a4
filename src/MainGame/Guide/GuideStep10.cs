using Engine.Scene;
using Engine.Templates;
using MainGame.Defines;

namespace MainGame.Guide;

/// <summary>Points at the cross switch; done when the marking mode is Cross.</summary>
[ComponentName("MainGame.GuideStep10")]
public sealed class GuideStep10 : SwitchStep
{
    [SerializeField]
    private SceneObject? _step10;

    protected override SceneObject? Highlight => _step10;

    protected override InputType Mode => InputType.Cross;
}
