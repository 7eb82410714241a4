using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsComplete.</summary>
[ComponentName("MainGame.GuideStep3")]
public sealed class GuideStep3 : LineStep
{
    [SerializeField]
    private SceneObject? _step3;

    protected override SceneObject? Highlight => _step3;

    public override bool CheckFinish() => Line?.IsComplete == true;
}
