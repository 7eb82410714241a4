using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByIndex (4).</summary>
[ComponentName("MainGame.GuideStep11")]
public sealed class GuideStep11 : LineStep
{
    [SerializeField]
    private SceneObject? _step11;

    protected override SceneObject? Highlight => _step11;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsCompleteByIndex(4) == true;
}
