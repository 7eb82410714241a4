using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsComplete.</summary>
[ComponentName("MainGame.GuideStep4")]
public sealed class GuideStep4 : LineStep
{
    [SerializeField]
    private SceneObject? _step4;

    protected override SceneObject? Highlight => _step4;

    public override bool CheckFinish() => Line?.IsComplete == true;
}
