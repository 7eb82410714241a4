using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsComplete.</summary>
[ComponentName("MainGame.GuideStep8")]
public sealed class GuideStep8 : LineStep
{
    [SerializeField]
    private SceneObject? _step8;

    protected override SceneObject? Highlight => _step8;

    public override bool CheckFinish() => Line?.IsComplete == true;
}
