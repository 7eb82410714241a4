using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByTwoPos (0, 1).</summary>
[ComponentName("MainGame.GuideStep14")]
public sealed class GuideStep14 : LineStep
{
    [SerializeField]
    private SceneObject? _step14;

    protected override SceneObject? Highlight => _step14;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsCompleteByTwoPos(0, 1) == true;
}
