using Engine.Scene;
using MainGame.Defines;

namespace MainGame.Guide;

/// <summary>A step that points at one marking switch; done when the marking mode is the switch's.</summary>
public abstract class SwitchStep : HighlightStep
{
    protected abstract InputType Mode { get; }

    public override bool CheckFinish() => LevelPanel?.CurInputTYpe == Mode;

    protected override IEnumerable<SceneObject> Targets()
    {
        if ((Mode == InputType.Square ? LevelPanel?.SquareSwitch : LevelPanel?.CrossSwitch) is { } toggle)
        {
            yield return toggle.SceneObject;
        }
    }
}
