using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByIndex (1).</summary>
[ComponentName("MainGame.GuideStep13")]
public sealed class GuideStep13 : LineStep
{
    [SerializeField]
    private SceneObject? _step13;

    protected override SceneObject? Highlight => _step13;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsCompleteByIndex(1) == true;
}
