using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByTwoPos (0, 1).</summary>
[ComponentName("MainGame.GuideStep5")]
public sealed class GuideStep5 : LineStep
{
    [SerializeField]
    private SceneObject? _step5;

    protected override SceneObject? Highlight => _step5;

    public override bool CheckFinish() => Line?.IsCompleteByTwoPos(0, 1) == true;
}
