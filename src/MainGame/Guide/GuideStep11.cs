using Engine.Scene;
using Engine.Templates;

namespace MainGame.Guide;

/// <summary>Points at the last cell of its line or row; done when the clue answers IsCompleteByIndex (4).</summary>
[ComponentName("MainGame.GuideStep11")]
public sealed class GuideStep11 : LineStep
{
    // The line still has other empty cells, so the frame shows the one cell the step waits for.
    private const int Cell = 4;

    [SerializeField]
    private SceneObject? _step11;

    protected override SceneObject? Highlight => _step11;

    protected override bool HasDescription => false;

    public override bool CheckFinish() => Line?.IsCompleteByIndex(Cell) == true;

    protected override IEnumerable<SceneObject> Targets()
    {
        if (Line is { } line && Cell < line.AllTiles.Count)
        {
            yield return line.AllTiles[Cell].SceneObject;
        }
    }
}
