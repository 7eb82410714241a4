using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Highlights its line or row; done when the clue answers IsCompleteByTwoPos (3, 4).</summary>
[ComponentName("MainGame.GuideStep15")]
public sealed class GuideStep15 : LineStep
{
    [SerializeField]
    private SceneObject? _step15;

    protected override SceneObject? Highlight => _step15;

    protected override bool HasDescription => false;

    public override void EndStep()
    {
        base.EndStep();
        LevelPanel?.CheckSuccess();
    }

    public override bool CheckFinish() => Line?.IsCompleteByTwoPos(3, 4) == true;
}
