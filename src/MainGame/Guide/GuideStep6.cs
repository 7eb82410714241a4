using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsComplete.</summary>
[ComponentName("MainGame.GuideStep6")]
public sealed class GuideStep6 : LineStep
{
    [SerializeField]
    private SceneObject? _step6;

    protected override SceneObject? Highlight => _step6;

    public override bool CheckFinish() => Line?.IsComplete == true;
}
