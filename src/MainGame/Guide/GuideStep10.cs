using Engine.Scene;
using Engine.Templates;
using MainGame.Defines;

namespace MainGame.Guide;

/// <summary>Points at the cross switch; done when the marking mode is Cross.</summary>
[ComponentName("MainGame.GuideStep10")]
public sealed class GuideStep10 : HighlightStep
{
    [SerializeField]
    private SceneObject? _step10;

    protected override SceneObject? Highlight => _step10;

    public override bool CheckFinish() => LevelPanel?.CurInputTYpe == InputType.Cross;

    protected override IEnumerable<SceneObject> Targets()
    {
        if (LevelPanel?.CrossSwitch is { } toggle)
        {
            yield return toggle.SceneObject;
        }
    }
}
