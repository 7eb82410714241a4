using Engine.Scene;
using Engine.Templates;
using MainGame.Defines;

namespace MainGame.Guide;

/// <summary>Points at the square switch; done when the marking mode is Square.</summary>
[ComponentName("MainGame.GuideStep2")]
public sealed class GuideStep2 : HighlightStep
{
    [SerializeField]
    private SceneObject? _step2;

    protected override SceneObject? Highlight => _step2;

    public override bool CheckFinish() => LevelPanel?.CurInputTYpe == InputType.Square;

    protected override IEnumerable<SceneObject> Targets()
    {
        if (LevelPanel?.SquareSwitch is { } toggle)
        {
            yield return toggle.SceneObject;
        }
    }
}
