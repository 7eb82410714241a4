using System.Globalization;
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace MainGame.Board;

/// <summary>The clue of one line or row: the lengths of its runs of filled cells, and whether all are found.</summary>
[ComponentName("MainGame.LevelTitle")]
public sealed partial class LevelTitle : Behaviour
{
    public static readonly Color BackgroundOpen = BoardColor.Of(0.917647f, 0.933333f, 0.976471f, 1f);
    public static readonly Color BackgroundComplete = BoardColor.Of(0.93f, 0.93f, 0.93f, 1f);
    public static readonly Color NumComplete = BoardColor.Of(0.6179246f, 0.7798622f, 1f, 1f);
    public static readonly Color NumOpen = BoardColor.Of(0f, 0f, 0f, 1f);
    public static readonly Color NumRunDone = BoardColor.Of(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color BackgroundHighlight = BoardColor.Of(0.80f, 0.87f, 0.99f, 1f);

    private bool m_Highlighted;

    [SerializeField]
    private RectTransform? _numRoot;

    [SerializeField]
    private Text? _numText;

    private LevelPanel? _levelPanel;

#pragma warning disable CA1051 // the board's words, read by the panel and the tutorial
    [SerializeField]
    public bool IsLine;

    [SerializeField]
    public int Index;

    [SerializeField]
    public List<LevelTile> AllTiles = [];

    public bool IsComplete;
#pragma warning restore CA1051

    private int _totalSquareNum;

    private RectTransform? _rectTransform;

    [SerializeField]
    private int _numWidth = 50;

    private readonly List<NumItem> _allnums = [];

    private Image? _backGround;

    private readonly List<SceneObject> m_OldNums = [];

    private int m_NumCount;

    private float m_NumScale = 1f;

    private float m_BaseFontSize = -1f;

    private Vector2 m_BaseNumSize;

    /// <summary>The runs, in order (read by tests and the tutorial).</summary>
    public IReadOnlyList<NumItem> Nums => _allnums;

    /// <summary>The number of filled cells of the line or row.</summary>
    public int TotalSquareNum => _totalSquareNum;

    public Image? BackGround => _backGround;

    /// <summary>Template preparation: where the numbers go and the text each is copied from.</summary>
    public void Prepare(RectTransform numRoot, Text numText)
    {
        _numRoot = numRoot;
        _numText = numText;
    }

    /// <summary>Template preparation: which line or row, its cells in order, and its object's name.</summary>
    public void InitData(bool isLine, int index, List<LevelTile> levelTiles)
    {
        ArgumentNullException.ThrowIfNull(levelTiles);
        IsLine = isLine;
        Index = index;
        AllTiles = levelTiles;
        SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", isLine ? "line" : "row", index);
    }

    /// <summary>Template preparation: stands the clue just beside its first cell, left of a line or above a row.</summary>
    public void InitPos(float offset)
    {
        RectTransform rect = RectTransform.Of(SceneObject);
        rect.LocalScale = Vector3.One;
        if (AllTiles.Count == 0)
        {
            return;
        }

        rect.Position = RectTransform.Of(AllTiles[0].SceneObject).Position;
        Vector3 local = rect.LocalPosition;
        rect.LocalPosition = IsLine ? local with { X = local.X - offset } : local with { Y = local.Y + offset };
    }

    public void Init(LevelPanel levelPanel)
    {
        _levelPanel = levelPanel;
        _totalSquareNum = 0;
        IsComplete = false;
        _rectTransform = RectTransform.Of(SceneObject);
        _backGround = GetComponent<Image>();
        InitNums();
    }

    public void InitNums()
    {
        _allnums.Clear();
        BoardClue? clue = _levelPanel?.Board.Clue(IsLine, Index);
        int runs = clue?.RunCount ?? 0;
        for (int run = 0; run < runs; run++)
        {
            var item = new NumItem(this);
            int start = clue!.RunStart(run);
            int end = Math.Min(start + clue.RunLength(run), AllTiles.Count);
            item.Tiles.Capacity = Math.Max(end - start, 0);
            for (int at = start; at < end; at++)
            {
                item.Tiles.Add(AllTiles[at]);
            }

            _allnums.Add(item);
        }

        if (_allnums.Count == 0)
        {
            _allnums.Add(new NumItem(this));
        }

        _totalSquareNum += clue?.TotalSquares ?? 0;

        if (_numRoot is null || _numText is null)
        {
            return;
        }

        // The texts of the last level are reused in order, so a new level copies only what it
        // lacks; the ones left over leave the tree at once, so the layout sees only this level's.
        IReadOnlyList<SceneObject> shown = _numRoot.SceneObject.Children;
        int kept = Math.Min(shown.Count, _allnums.Count);
        m_OldNums.Clear();
        for (int i = kept; i < shown.Count; i++)
        {
            m_OldNums.Add(shown[i]);
        }

        foreach (SceneObject old in m_OldNums)
        {
            old.SetParent(null);
            old.Destroy();
        }

        m_OldNums.Clear();
        for (int i = 0; i < _allnums.Count; i++)
        {
            NumItem item = _allnums[i];
            SceneObject copy = i < kept ? _numRoot.SceneObject.Children[i] : Template.Clone(_numText.SceneObject, _numRoot.SceneObject);
            Text text = copy.GetComponent<Text>()!;
            text.Value = NumText(item.Num);
            copy.SetActive(true);
            RectTransform rect = RectTransform.Of(copy);
            rect.LocalPosition = Vector3.Zero;
            rect.LocalScale = Vector3.One;
            item.NumText = text;
        }
    }

    public int NumsCount() => _allnums.Count;

    public void Adapt(int numCount)
    {
        m_NumCount = numCount;
        RectTransform rect = _rectTransform ?? RectTransform.Of(SceneObject);
        Vector2 size = rect.SizeDelta;
        float along = (numCount * _numWidth * m_NumScale) + 6;
        rect.SizeDelta = IsLine ? size with { X = along } : size with { Y = along };
    }

    /// <summary>How many numbers the clue has room for (the most of any clue of its kind on this level).</summary>
    internal int SlotCount => m_NumCount;

    /// <summary>The numbers' font size in the template, in the clue's own units.</summary>
    internal float BaseNumFontSize => m_BaseFontSize >= 0f ? m_BaseFontSize : _numText?.FontSize ?? 0f;

    /// <summary>
    /// Draws the numbers <paramref name="scale"/> times their template size, in slots grown alike
    /// (so stacked and two-digit numbers keep apart and clear of the board), and the clue as long
    /// as its slots need. 1 is the template's size.
    /// </summary>
    internal void ScaleNums(float scale)
    {
        if (_numText is null || scale <= 0f || scale == m_NumScale)
        {
            return;
        }

        if (m_BaseFontSize < 0f)
        {
            m_BaseFontSize = _numText.FontSize;
            m_BaseNumSize = RectTransform.Of(_numText.SceneObject).SizeDelta;
        }

        m_NumScale = scale;
        Vector2 slot = IsLine ? m_BaseNumSize with { X = m_BaseNumSize.X * scale } : m_BaseNumSize with { Y = m_BaseNumSize.Y * scale };
        _numText.FontSize = m_BaseFontSize * scale;
        RectTransform.Of(_numText.SceneObject).SizeDelta = slot;
        if (_numRoot is not null)
        {
            foreach (SceneObject shown in _numRoot.SceneObject.Children)
            {
                if (shown.GetComponent<Text>() is { } text)
                {
                    text.FontSize = _numText.FontSize;
                    RectTransform.Of(shown).SizeDelta = slot;
                }
            }
        }

        if (m_NumCount > 0)
        {
            Adapt(m_NumCount);
        }
    }

    public void CheckCompleteTitle(bool isGuide) => checkCompleteTitle(isGuide);

    /// <summary>The completion test, by the board's rules; the clue then shows what the board reports.</summary>
    public void checkCompleteTitle(bool isGuide) => _levelPanel?.CheckTitle(this, isGuide);

    /// <summary>Resolves every cell of the clue (a hint), by the board's rules.</summary>
    public void CompleteAllTiles() => _levelPanel?.CompleteTitle(this);

    /// <summary>Shows the clue as the one of the line or row under the pointer, or not.</summary>
    internal void SetHighlight(bool on)
    {
        if (m_Highlighted == on)
        {
            return;
        }

        m_Highlighted = on;
        if (_backGround is not null)
        {
            _backGround.Color = on ? BackgroundHighlight : IsComplete ? BackgroundComplete : BackgroundOpen;
        }
    }

    /// <summary>Shows the clue as the board reports it.</summary>
    internal void Show(BoardClue clue)
    {
        IsComplete = clue.IsComplete;
        refreshTitleState();
    }

    public void refreshTitleState()
    {
        foreach (NumItem item in _allnums)
        {
            item.RefreshColor();
        }

        if (_backGround is not null)
        {
            _backGround.Color = m_Highlighted ? BackgroundHighlight : IsComplete ? BackgroundComplete : BackgroundOpen;
        }
    }

    public bool IsCompleteByIndex(int index) => index >= 0 && index < AllTiles.Count && AllTiles[index].BeSure;

    public bool IsCompleteByTwoPos(int index1, int index2) => IsCompleteByIndex(index1) && IsCompleteByIndex(index2);

    // Clue numbers are small; the common ones are kept so a board build writes no new strings.
    private static readonly string[] s_numTexts = [.. Enumerable.Range(0, 16).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    private static string NumText(int num) => num >= 0 && num < s_numTexts.Length ? s_numTexts[num] : num.ToString(CultureInfo.InvariantCulture);
}
