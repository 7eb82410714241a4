/*
 * Holds the cells and clue titles of a board of one size and fits the whole map to the level shown
 * on it. InitData stores the size and the lists; Adapt relies on them, handing each clue title the
 * run count for its direction and then taking the map's scale and sideways shift from the table in
 * Fit.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace MainGame.Board;

/// <summary>One prepared board of one size: its cells and the clues of its lines and rows.</summary>
[ComponentName("MainGame.LevelMap")]
public sealed class LevelMap : Behaviour
{
#pragma warning disable CA1051 // the board size the map was made for, named as the templates name it
    [SerializeField]
    public int lineCount;
#pragma warning restore CA1051

    [SerializeField]
    private List<LevelTile> _levelTiles = [];

    [SerializeField]
    private List<LevelTitle> _lineTitles = [];

    [SerializeField]
    private List<LevelTitle> _rowTitles = [];

    public IReadOnlyList<LevelTile> LevelTiles => _levelTiles;

    public IReadOnlyList<LevelTitle> LineTitles => _lineTitles;

    public IReadOnlyList<LevelTitle> RowTitles => _rowTitles;

    /// <summary>Template preparation: the map's size, cells and clues.</summary>
    public void InitData(int count, List<LevelTile> tiles, List<LevelTitle> lineTitles, List<LevelTitle> rowTitles)
    {
        lineCount = count;
        // The lists are kept, not copied, so later changes by the caller show here; a null becomes
        // an empty list, which lets Adapt loop without a check.
        _levelTiles = tiles ?? [];
        _lineTitles = lineTitles ?? [];
        _rowTitles = rowTitles ?? [];
    }

    /// <summary>
    /// Scale and position are overwritten rather than accumulated, so the map's transform depends
    /// on the latest call alone.
    /// </summary>
    public void Adapt(int maxLineNumCount, int maxRowLineNumCount)
    {
        foreach (LevelTitle title in _lineTitles)
        {
            title.Adapt(maxLineNumCount);
        }

        foreach (LevelTitle title in _rowTitles)
        {
            title.Adapt(maxRowLineNumCount);
        }

        (float scale, float x) = Fit(lineCount, maxLineNumCount);
        // Only the lines' run count picks the fit: 10 lines with at most 3 runs give scale 0.86
        // and x 21, whatever maxRowLineNumCount is. A size without a table entry keeps scale 1 and
        // x 0.
        RectTransform rect = RectTransform.Of(SceneObject);
        rect.LocalScale = new Vector3(scale, scale, scale);
        rect.LocalPosition = new Vector3(x, 0f, 0f);
    }

    /// <summary>The map's scale and sideways shift for its size and the most runs in one of its lines.</summary>
    public static (float Scale, float X) Fit(int lineCount, int maxLineNumCount) => lineCount switch
    {
        15 => maxLineNumCount switch
        {
            1 => (0.64f, -16f),
            2 => (0.62f, 0f),
            3 => (0.60f, 16f),
            4 => (0.58f, 26f),
            5 => (0.56f, 42f),
            6 => (0.54f, 54f),
            _ => (0.52f, 64f),
        },
        10 => maxLineNumCount switch
        {
            1 => (0.94f, -24f),
            2 => (0.90f, 0f),
            3 => (0.86f, 21f),
            4 => (0.82f, 38f),
            5 => (0.78f, 58f),
            _ => (1f, 0f),
        },
        5 => maxLineNumCount switch
        {
            1 => (1.75f, -42f),
            3 => (1.50f, 40f),
            _ => (1.60f, 0f),
        },
        _ => (1f, 0f),
    };
}
