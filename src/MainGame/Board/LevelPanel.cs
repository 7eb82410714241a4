using System.Globalization;
using System.Numerics;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Defines;
using MainGame.Level;
using VarnokFramework;
using VarnokFramework.Audio;
using VarnokFramework.Config;
using VarnokFramework.UI;

namespace MainGame.Board;

/// <summary>The panel a level is played on: the board, the marking mode, hearts, hints, saving, success and failure.</summary>
[ComponentName("MainGame.LevelPanel")]
public sealed partial class LevelPanel : AbstractPanel
{
    public const string AD_TEXT = "Ad";

    [SerializeField]
    private Toggle? _crossSwitch;

    [SerializeField]
    private Toggle? _squareSwitch;

    [SerializeField]
    private RectTransform? _heart;

    [SerializeField]
    private RectTransform? _heartRoot;

    [SerializeField]
    private LevelMap? _LevelMap5x5;

    [SerializeField]
    private LevelMap? _levelMap10x10;

    [SerializeField]
    private LevelMap? _levelMap15x15;

    // The holder the boards are placed under when their templates are loaded.
    [SerializeField]
    private RectTransform? _boards;

    [SerializeField]
    private Button? _hint;

    [SerializeField]
    private Text? _hintNums;

    [SerializeField]
    private Button? _settings = null;

    private LevelMap? _LevelMap;

    private LevelConfig? _levelConfig;

    private SaveStateData? _lvState;

    private GameData? _gameSaveData;

    private readonly Dictionary<int, LevelTitle> _lines = [];

    private readonly Dictionary<int, LevelTitle> _rows = [];

    private readonly List<SceneObject> _hearts = [];

    private bool _hasWatchAdToGetHeart;

    private readonly List<SceneObject> m_OldHearts = [];

    // The left button's stroke (in the current mode) and the right button's (crosses), each locked
    // to the line or row it first leaves its cell along; and the cell whose line and row are lit.
    private readonly BoardStroke m_Stroke = new();
    private readonly BoardStroke m_CrossStroke = new();
    private Vector2 m_CrossAt;
    private Vector2 m_StrokePress = new(float.NaN);
    private double m_StrokePressTime = double.NaN;
    private int m_LitLine = -1;
    private int m_LitRow = -1;

    // The board's cells line by line, and the level's answers read for the board's rules.
    private LevelTile?[] m_Tiles = [];
    private InputType[] m_Answers = [];

    private Action<bool>? m_OnCrossSwitch;
    private Action<bool>? m_OnSquareSwitch;
    private Action? m_OnHint;
    private Action? m_OnHintEarned;

    public InputType CurInputTYpe { get; set; } = InputType.Square;

    /// <summary>The board's rules; the cells, clues and this panel show what its moves report.</summary>
    public LevelBoard Board { get; } = new();

    public bool GameOver
    {
        get => Board.GameOver;
        set => Board.GameOver = value;
    }

    public bool InFailedChecking
    {
        get => Board.InFailedChecking;
        set => Board.InFailedChecking = value;
    }

    /// <summary>The source of the hint's random pick; a test gives a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The board in use.</summary>
    public LevelMap? CurrentMap => _LevelMap;

    public LevelConfig? LevelConfig => _levelConfig;

    public bool IsInGuide => Board.IsInGuide;

    public IReadOnlyList<SceneObject> Hearts => _hearts;

    public Text? HintNumsText => _hintNums;

    public Button? HintButton => _hint;

    public Toggle? CrossSwitch => _crossSwitch;

    public Toggle? SquareSwitch => _squareSwitch;

    /// <summary>
    /// Template preparation: the controls and the holder of the boards. Each board size is a
    /// template of its own (<see cref="BoardTemplateName"/>), prepared under the holder when a
    /// level of that size first opens, so the panel never parses a board it does not show.
    /// </summary>
    public void Prepare(Toggle crossSwitch, Toggle squareSwitch, RectTransform heart, RectTransform heartRoot, RectTransform boards, Button hint, Text hintNums)
    {
        _crossSwitch = crossSwitch;
        _squareSwitch = squareSwitch;
        _heart = heart;
        _heartRoot = heartRoot;
        _boards = boards;
        _hint = hint;
        _hintNums = hintNums;
    }

    /// <summary>The template of the board of <paramref name="size"/> x <paramref name="size"/> cells (5, 10 or 15).</summary>
    public static string BoardTemplateName(int size) => string.Create(CultureInfo.InvariantCulture, $"LevelMap{size}x{size}");

    /// <summary>The boards prepared so far, smallest first; a board is prepared when a level of its size first opens.</summary>
    public IEnumerable<LevelMap> PreparedMaps => new[] { _LevelMap5x5, _levelMap10x10, _levelMap15x15 }.OfType<LevelMap>();

    protected override void OnOpen()
    {
        base.OnOpen();
        m_OnCrossSwitch ??= on =>
        {
            if (on)
            {
                CurInputTYpe = InputType.Cross;
            }
        };
        m_OnSquareSwitch ??= on =>
        {
            if (on)
            {
                CurInputTYpe = InputType.Square;
            }
        };
        m_OnHint ??= OnHintClick;
        _crossSwitch?.OnValueChanged.AddListener(m_OnCrossSwitch);
        _squareSwitch?.OnValueChanged.AddListener(m_OnSquareSwitch);
        _hint?.OnClick.AddListener(m_OnHint);
    }

    protected override void OnClose()
    {
        base.OnClose();
        _crossSwitch?.OnValueChanged.RemoveAllListeners();
        _squareSwitch?.OnValueChanged.RemoveAllListeners();
        _hint?.OnClick.RemoveAllListeners();
    }

    protected override void OnPanelOpen(object[] args)
    {
        base.OnPanelOpen(args);
        if (args.Length < 2 || args[0] is not int level || args[1] is not bool isContinue)
        {
            if (args.Length >= 2)
            {
                Log.w("LevelPanel: open arguments must be a level number and a continue flag");
            }

            return;
        }

        Board.IsInGuide = false;
        StartLevel(level, isContinue);
        ReportLevelOpened(level);
    }

    public void StartLevel(int lvId, bool isContinue)
    {
        _hasWatchAdToGetHeart = false;
        LevelConfig? config = LevelMgr.S.GetLvConfig(lvId);
        if (config is null)
        {
            // The store has logged the missing level; the board keeps what it showed.
            return;
        }

        _levelConfig = config;
        _gameSaveData = SaveDataMgr.S.GetGameData();
        int size = config.Answer.Count;
        if (isContinue && _gameSaveData.Level != 0 && _gameSaveData.Level != lvId)
        {
            Log.w($"LevelPanel: the saved board is of level {_gameSaveData.Level}, not {lvId}; level {lvId} starts afresh");
            isContinue = false;
        }

        if (isContinue)
        {
            // A save from before boards carried their level takes this one.
            if (_gameSaveData.Level != lvId)
            {
                _gameSaveData.Level = lvId;
                _gameSaveData.SetDataDirty();
            }

            _lvState = LevelJson.ReadSaveState(_gameSaveData.GameState, "GameData.GameState");
            if (_lvState is null)
            {
                Log.w($"LevelPanel: the saved board of level {lvId} is unreadable; the level's starting state is used");
                _lvState = new SaveStateData { SaveState = ConfigLine.CopyAll(config.State) };
            }

            SwitchOn(_squareSwitch, InputType.Square);
        }
        else
        {
            if (lvId == 1)
            {
                UIMgr.S?.OpenPanel(UIID.GuidePanel, this);
                SwitchOn(_crossSwitch, InputType.Cross);
                Board.IsInGuide = true;
            }
            else
            {
                SwitchOn(_squareSwitch, InputType.Square);
            }

            _lvState = new SaveStateData { SaveState = ConfigLine.CopyAll(config.State) };
            _gameSaveData.HasSaveData = true;
            _gameSaveData.Health = 3;
            _gameSaveData.HintNums = AppConfig.S?.appMode == AppConfig.APP_MODE.DebugMode ? 50 : 3;
            _gameSaveData.GameState = LevelJson.ToJson(_lvState);
            _gameSaveData.Level = lvId;
            _gameSaveData.SetDataDirty();
        }

        FitState(_lvState, size);
        GeneralHeart();
        refreshHintNums();

        _LevelMap5x5?.SceneObject.SetActive(false);
        _levelMap10x10?.SceneObject.SetActive(false);
        _levelMap15x15?.SceneObject.SetActive(false);
        _LevelMap = PreparedMap(size);
        _LevelMap?.SceneObject.SetActive(true);

        BuildBoard(config);
        InFailedChecking = false;
        if (GameOver)
        {
            UIMgr.S?.OpenPanel(UIID.FailedPanel, this);
        }

        Show(Board.FinishBuild());
    }

    // The board for a level of that many lines, loaded from its own template the first time.
    private LevelMap? PreparedMap(int size)
    {
        int boardSize = size switch
        {
            10 => 10,
            5 => 5,
            _ => 15,
        };
        LevelMap? map = boardSize switch
        {
            10 => _levelMap10x10,
            5 => _LevelMap5x5,
            _ => _levelMap15x15,
        };
        if (map is not null || _boards is null)
        {
            return map;
        }

        string name = BoardTemplateName(boardSize);
        if (LoadPageRes(name) is not Template template)
        {
            Log.e($"LevelPanel: the board template '{name}' did not load");
            return null;
        }

        SceneObject copy = template.Instantiate(_boards.SceneObject);
        map = copy.GetComponentInChildren<LevelMap>(includeInactive: true);
        if (map is null)
        {
            Log.e($"LevelPanel: the board template '{name}' holds no board");
            copy.Destroy();
            return null;
        }

        map.SceneObject.SetActive(false);
        switch (boardSize)
        {
            case 10:
                _levelMap10x10 = map;
                break;
            case 5:
                _LevelMap5x5 = map;
                break;
            default:
                _levelMap15x15 = map;
                break;
        }

        return map;
    }

    public bool ConsumeHealth()
    {
        MoveReport report = Board.ConsumeHealth();
        Show(report);
        return report.Outcome == MoveOutcome.Taken;
    }

    public void CheckFailed() => Show(Board.CheckFailed());

    public void CheckRefreshLineAndRow(int line, int row) => Show(Board.CheckLineAndRow(line, row));

    public void SaveState(int line, int row)
    {
        Board.Record(line, row);
        WriteState();
    }

    public void CheckSuccess()
    {
        if (_levelConfig is null)
        {
            return;
        }

        Show(Board.CheckSuccess());
    }

    public void GeneralHeart()
    {
        _hearts.Clear();
        if (_heartRoot is not null)
        {
            m_OldHearts.Clear();
            m_OldHearts.AddRange(_heartRoot.SceneObject.Children);
            foreach (SceneObject old in m_OldHearts)
            {
                old.SetParent(null);
                old.Destroy();
            }

            m_OldHearts.Clear();
        }

        int health = _gameSaveData?.Health ?? 0;
        if (_heart is not null && _heartRoot is not null)
        {
            for (int i = 0; i < health; i++)
            {
                SceneObject copy = Template.Clone(_heart.SceneObject, _heartRoot.SceneObject);
                copy.SetActive(true);
                RectTransform rect = RectTransform.Of(copy);
                rect.LocalPosition = Vector3.Zero;
                rect.LocalScale = Vector3.One;
                _hearts.Add(copy);
            }
        }

        Board.SetHearts(health);
    }

    public LevelTitle? GetTitle(bool isline, int index) =>
        (isline ? _lines : _rows).GetValueOrDefault(index);

    public void GuideChangeToNormal()
    {
        SwitchOn(_squareSwitch, InputType.Square);
        Show(Board.LeaveGuide());
    }

    /// <summary>The sound of a right mark, by what the cell turned out to be.</summary>
    public void PlayMarkSound(InputType answer) =>
        AudioMgr.S?.PlaySound(answer == InputType.Square ? "Resources/Audio/fill" : "Resources/Audio/cross");

    public void PlayWrongSound() => AudioMgr.S?.PlaySound("Resources/Audio/wrong");

    public void refreshHintNums()
    {
        if (_hintNums is null)
        {
            return;
        }

        int hints = _gameSaveData?.HintNums ?? 0;
        _hintNums.Value = hints <= 0 ? AD_TEXT : hints.ToString(CultureInfo.InvariantCulture);
    }

    public void doHint() => Show(Board.Hint(Random));

    public bool checkSuccess() => Board.AllCluesComplete;

    /// <summary>
    /// The held left button reaching a cell: a new press starts a stroke in the current mode, and
    /// the stroke marks the cell it takes the pointer's cell onto.
    /// </summary>
    internal void Mark(LevelTile tile, PointerEventData eventData)
    {
        if (!m_Stroke.Active || eventData.PressPosition != m_StrokePress || eventData.PressTime != m_StrokePressTime)
        {
            m_StrokePress = eventData.PressPosition;
            m_StrokePressTime = eventData.PressTime;
            m_Stroke.Begin(tile.Line, tile.Row, CurInputTYpe);
        }

        MarkAlong(m_Stroke, tile);
    }

    // The per-frame step only follows the pointer's events, and input wakes the world anyway.
    protected override double NextWork => WakeTime.Never;

    protected override void Update()
    {
        base.Update();
        InputState input = SceneObject.World.Input;
        IReadOnlyList<InputEvent> events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            switch (e.Kind)
            {
                // The right button crosses whatever the mode, by click and by drag.
                case InputEventKind.PointerDown when e.Button == PointerButton.Right:
                    if (TileUnder(e.Position) is { } pressed)
                    {
                        m_CrossAt = e.Position;
                        m_CrossStroke.Begin(pressed.Line, pressed.Row, InputType.Cross);
                        MarkAlong(m_CrossStroke, pressed);
                    }

                    break;
                case InputEventKind.PointerMove when m_CrossStroke.Active:
                    CrossTo(e.Position);
                    break;
                case InputEventKind.PointerUp when e.Button == PointerButton.Right:
                    if (m_CrossStroke.Active && e.Position != m_CrossAt)
                    {
                        CrossTo(e.Position);
                    }

                    m_CrossStroke.End();
                    break;
                case InputEventKind.PointerUp when e.Button == PointerButton.Left:
                    m_Stroke.End();
                    break;
            }
        }

        LevelTile? lit = TileUnder(input.PointerPosition);
        Light(lit?.Line ?? -1, lit?.Row ?? -1);
        ReadBoardKeys(input);
    }

    private void MarkAlong(BoardStroke stroke, LevelTile tile) => MarkAlong(stroke, tile.Line, tile.Row);

    // The right button held from its last report to this one: a quick mouse jumps several cells
    // between two, so each cell on the straight way is marked in turn, then the one under the end.
    private void CrossTo(Vector2 to)
    {
        var path = new PointerPath(m_CrossAt, to);
        m_CrossAt = to;
        UiSystem ui = SceneObject.World.Ui;
        ui.NarrowHits(path.RestFrom(0));
        LevelTile? passed = TileUnder(path[0], ui);
        for (int i = 1; i <= path.Steps; i++)
        {
            LevelTile? over = TileUnder(path[i], ui);
            if (over is not null && (over != passed || i == path.Steps))
            {
                MarkAlong(m_CrossStroke, over);
            }

            passed = over;
        }
    }

    // Every mark of the pointer and the keyboard: the stroke takes the cell onto its line, the board rules.
    private void MarkAlong(BoardStroke stroke, int overLine, int overRow)
    {
        (int line, int row) = stroke.Follow(overLine, overRow);
        MoveReport report = Board.Mark(line, row, stroke.Mode, MoveSource.Player);
        if (report.Outcome == MoveOutcome.Taken)
        {
            PlayMarkSound(Board.Answer(line, row));
        }

        Show(report);
    }

    // The cell of this board at the top of what the pointer is over, if any.
    private LevelTile? TileUnder(Vector2 position) => TileUnder(position, null);

    // With the interface given, only the targets it was narrowed to are tested.
    private LevelTile? TileUnder(Vector2 position, UiSystem? narrowed)
    {
        Graphic? hit = narrowed is null ? SceneObject.World.Ui.Raycast(position, out _) : narrowed.RaycastNarrowed(position, out _);
        for (SceneObject? o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<LevelTile>() is { } tile)
            {
                return TileAt(tile.Line, tile.Row) == tile ? tile : null;
            }
        }

        return null;
    }

    // Lights the line and row of one cell (with their clues); -1 lights none.
    private void Light(int line, int row)
    {
        if (line == m_LitLine && row == m_LitRow)
        {
            return;
        }

        LightLines(m_LitLine, m_LitRow, false);
        m_LitLine = line;
        m_LitRow = row;
        LightLines(line, row, true);
    }

    private void LightLines(int line, int row, bool on)
    {
        int size = Board.Size;
        for (int k = 0; k < size; k++)
        {
            if (line >= 0)
            {
                TileAt(line, k)?.SetHighlight(on);
            }

            if (row >= 0)
            {
                TileAt(k, row)?.SetHighlight(on);
            }
        }

        if (line >= 0 && _lines.TryGetValue(line, out LevelTitle? lineTitle))
        {
            lineTitle.SetHighlight(on);
        }

        if (row >= 0 && _rows.TryGetValue(row, out LevelTitle? rowTitle))
        {
            rowTitle.SetHighlight(on);
        }
    }

    internal void Resolve(LevelTile tile) => Show(Board.Resolve(tile.Line, tile.Row));

    internal void EndWrongMark(LevelTile tile) => Show(Board.EndWrongMark(tile.Line, tile.Row));

    internal void CheckTitle(LevelTitle title, bool isGuide) => Show(Board.CheckClue(title.IsLine, title.Index, isGuide));

    internal void CompleteTitle(LevelTitle title) => Show(Board.CompleteClue(title.IsLine, title.Index));

    private void OnHintClick()
    {
        if (_gameSaveData is null)
        {
            return;
        }

        // The record keeps the count; the board spends from what it holds now.
        Board.Hints = _gameSaveData.HintNums;
        MoveReport report = Board.UseHint(Random);
        switch (report.Outcome)
        {
            case MoveOutcome.NeedsAdvert:
                WatchAdGetReward();
                return;
            case MoveOutcome.Taken:
                Show(report);
                ReportHint(ads: 0);
                _gameSaveData.HintNums = Board.Hints;
                _gameSaveData.SetDataDirty();
                refreshHintNums();
                return;
        }
    }

    // Shows a move's changes in the order the board made them.
    private void Show(MoveReport report)
    {
        LevelTile? flashing = null;
        for (int i = 0; i < report.Count; i++)
        {
            BoardChange change = report[i];
            switch (change.Kind)
            {
                case BoardChangeKind.CellShown:
                    if (TileAt(change.Line, change.Row) is { } shown)
                    {
                        shown.ShowResolved();
                        shown.SetMistake(Board.IsMistake(change.Line, change.Row), SignPicture);
                    }

                    break;
                case BoardChangeKind.CellSaved:
                    WriteState();
                    break;
                case BoardChangeKind.WrongMark:
                    flashing = TileAt(change.Line, change.Row);
                    if (flashing is not null)
                    {
                        flashing.BeSure = true;
                    }

                    PlayWrongSound();
                    break;
                case BoardChangeKind.HeartLost:
                    ShowHeartLost();
                    break;
                case BoardChangeKind.ClueShown:
                    if (change.Clue is { } clue && (clue.IsLine ? _lines : _rows).TryGetValue(clue.Index, out LevelTitle? title))
                    {
                        title.Show(clue);
                    }

                    break;
                case BoardChangeKind.LinesDone:
                    AudioMgr.S?.PlaySound("Resources/Audio/linedone");
                    break;
                case BoardChangeKind.Solved:
                    ShowSolved();
                    break;
                case BoardChangeKind.Failed:
                    AudioMgr.S?.PlaySound("Resources/Audio/levelfailed");
                    UIMgr.S?.OpenPanel(UIID.FailedPanel, this);
                    break;
            }
        }

        // Last, as a flash without an overlay ends at once, with a move of its own.
        flashing?.StartFlash();
    }

    // A wrong mark's sign is the heart's picture, small.
    private Image? SignPicture => _heart?.SceneObject.GetComponent<Image>();

    private LevelTile? TileAt(int line, int row)
    {
        int size = Board.Size;
        return line >= 0 && line < size && row >= 0 && row < size && (line * size) + row < m_Tiles.Length ? m_Tiles[(line * size) + row] : null;
    }

    private void ShowHeartLost()
    {
        if (_gameSaveData is null)
        {
            return;
        }

        ReportLifeLost();
        _gameSaveData.Health = Board.Health;
        _gameSaveData.SetDataDirty();
        if (_hearts.Count > 0)
        {
            SceneObject first = _hearts[0];
            _hearts.RemoveAt(0);
            first.Destroy();
        }
    }

    private void ShowSolved()
    {
        AudioMgr.S?.PlaySound("Resources/Audio/levelsolved");
        UIMgr.S?.ClosePanel(this);
        UIMgr.S?.ClosePanelAsUIID(UIID.MainPanel);
        LevelConfig config = _levelConfig!;
        UIMgr.S?.OpenPanel(UIID.SuccessPanel, config.Answer, InterstitialDue(config.Id));
    }

    private void WriteState()
    {
        if (_gameSaveData is null)
        {
            return;
        }

        _gameSaveData.HasSaveData = true;
        _gameSaveData.GameState = LevelJson.ToJson(Board.State);
        _gameSaveData.SetDataDirty();
    }

    private void BuildBoard(LevelConfig config)
    {
        Light(-1, -1);
        m_Stroke.End();
        m_CrossStroke.End();
        _lines.Clear();
        _rows.Clear();
        LevelMap? map = _LevelMap;
        int size = map is { lineCount: > 0 } ? map.lineCount : config.Answer.Count;
        ResetCursor(size);
        if (m_Answers.Length != size * size)
        {
            m_Answers = new InputType[size * size];
            m_Tiles = new LevelTile?[size * size];
        }

        bool faultLogged = false;
        for (int line = 0; line < size; line++)
        {
            for (int row = 0; row < size; row++)
            {
                int answer = Cell(config.Answer, line, row, ref faultLogged, config.Id);
                m_Answers[(line * size) + row] = answer == (int)InputType.Square ? InputType.Square : InputType.Cross;
            }
        }

        Board.Start(size, m_Answers, _lvState!, _gameSaveData?.Health ?? 0, _gameSaveData?.HintNums ?? 0, Board.IsInGuide);
        if (map is null)
        {
            Log.e("LevelPanel: no board for a level of " + config.Answer.Count + " lines");
            return;
        }

        Array.Clear(m_Tiles);
        foreach (LevelTile tile in map.LevelTiles)
        {
            if (tile.Line >= 0 && tile.Line < size && tile.Row >= 0 && tile.Row < size)
            {
                m_Tiles[(tile.Line * size) + tile.Row] = tile;
                tile.InitTile(this, Board.Answer(tile.Line, tile.Row), Board.IsResolved(tile.Line, tile.Row));
                tile.SetMistake(Board.IsMistake(tile.Line, tile.Row), SignPicture);
            }
        }

        int maxLineNumCount = BuildTitles(map.LineTitles, _lines);
        int maxRowLineNumCount = BuildTitles(map.RowTitles, _rows);
        Show(Board.Build());
        map.Adapt(maxLineNumCount, maxRowLineNumCount);
    }

    private int BuildTitles(IReadOnlyList<LevelTitle> titles, Dictionary<int, LevelTitle> into)
    {
        int max = 0;
        foreach (LevelTitle title in titles)
        {
            title.Init(this);
            into[title.Index] = title;
            max = Math.Max(max, title.NumsCount());
        }

        return max;
    }

    // A level whose grid is short of the board reads the missing cells as empty, with one line in the log.
    private static int Cell(List<ConfigLine> grid, int line, int row, ref bool faultLogged, int levelId)
    {
        if (line >= 0 && line < grid.Count && row >= 0 && row < grid[line].Line.Count)
        {
            return grid[line].Line[row];
        }

        if (!faultLogged)
        {
            faultLogged = true;
            Log.e($"AllConfigs: level {levelId} has no value for cell ({line}, {row}); it is read as empty");
        }

        return 0;
    }

    // A saved board of another shape (a damaged save) is padded or cut to the level's shape.
    private static void FitState(SaveStateData state, int size)
    {
        List<ConfigLine> grid = state.SaveState;
        if (grid.Count > size)
        {
            grid.RemoveRange(size, grid.Count - size);
        }

        while (grid.Count < size)
        {
            grid.Add(new ConfigLine());
        }

        foreach (ConfigLine line in grid)
        {
            if (line.Line.Count > size)
            {
                line.Line.RemoveRange(size, line.Line.Count - size);
            }

            while (line.Line.Count < size)
            {
                line.Line.Add(0);
            }
        }
    }

    private void SwitchOn(Toggle? toggle, InputType mode)
    {
        if (toggle is not null)
        {
            toggle.IsOn = true;
        }

        CurInputTYpe = mode;
    }

    // The settings button on the frame's bar: the dialog opens over the board.
    protected override void OnUIInit()
    {
        base.OnUIInit();
        _settings?.OnClick.AddListener(() => UIMgr.S?.OpenDialogPanel(UIID.SettingsPanel, DialogShowType.Normal, true, null));
    }
}
