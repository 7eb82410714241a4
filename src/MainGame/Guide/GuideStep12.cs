using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByIndex (2).</summary>
[ComponentName("MainGame.GuideStep12")]
public sealed class GuideStep12 : LineStep
{
    [SerializeField]
    private SceneObject? _step12;

    protected override SceneObject? Highlight => _step12;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsCompleteByIndex(2) == true;
}
