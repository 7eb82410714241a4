using Engine.Scene;
using Engine.Templates;
using MainGame.Board;
using VarnokFramework;

namespace MainGame.Guide;

/// <summary>A step that watches one line (<c>_isLine</c>) or row of the board, set on the template.</summary>
public abstract class LineStep : HighlightStep
{
    [SerializeField]
    private bool _isLine;

    [SerializeField]
    private int _index;

    private LevelTitle? _line;

    /// <summary>The watched clue, or null when the board has no such line or row.</summary>
    protected LevelTitle? Line => _line;

    public override void InitStep(LevelPanel? levelPanel)
    {
        base.InitStep(levelPanel);
        _line = levelPanel?.GetTitle(_isLine, _index);
        if (levelPanel is not null && _line is null)
        {
            Log.e($"GuidePanel: step on '{SceneObject.Name}' watches {(_isLine ? "line" : "row")} {_index}, which the board has not");
        }
    }

    protected override IEnumerable<SceneObject> Targets()
    {
        if (_line is null)
        {
            yield break;
        }

        yield return _line.SceneObject;
        foreach (LevelTile tile in _line.AllTiles)
        {
            yield return tile.SceneObject;
        }
    }
}
