using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByIndex (0).</summary>
[ComponentName("MainGame.GuideStep7")]
public sealed class GuideStep7 : LineStep
{
    [SerializeField]
    private SceneObject? _step7;

    protected override SceneObject? Highlight => _step7;

    public override bool CheckFinish() => Line?.IsCompleteByIndex(0) == true;
}
