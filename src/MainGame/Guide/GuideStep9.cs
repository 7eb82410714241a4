using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsComplete.</summary>
[ComponentName("MainGame.GuideStep9")]
public sealed class GuideStep9 : LineStep
{
    [SerializeField]
    private SceneObject? _step9;

    protected override SceneObject? Highlight => _step9;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsComplete == true;
}
