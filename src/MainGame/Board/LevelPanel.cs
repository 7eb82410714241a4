using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Defines;
using MainGame.Level;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework;
using VarnokFramework.Audio;
using VarnokFramework.Config;
using VarnokFramework.UI;

namespace MainGame.Board;

/// <summary>The panel a level is played on: the board, the marking mode, hearts, hints, saving, success and failure.</summary>
[ComponentName("MainGame.LevelPanel")]
public sealed class LevelPanel : AbstractPanel
{
    public const string REWARD_PLACE = RewardedAdvert.PLACE;
    public const string INTER_PLACE = "inter0";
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

    private bool _isInGuide;

    private bool _hasWatchAdToGetHeart;

    private bool m_IsBuilding;

    private readonly List<LevelTitle> m_HintChoices = [];

    private readonly List<SceneObject> m_OldHearts = [];

    private Action<bool>? m_OnCrossSwitch;
    private Action<bool>? m_OnSquareSwitch;
    private Action? m_OnHint;
    private Action? m_OnHintEarned;

    public InputType CurInputTYpe { get; set; } = InputType.Square;

    public bool GameOver { get; set; }

    public bool InFailedChecking { get; set; }

    /// <summary>The source of the hint's random pick; a test gives a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The board in use.</summary>
    public LevelMap? CurrentMap => _LevelMap;

    public LevelConfig? LevelConfig => _levelConfig;

    public bool IsInGuide => _isInGuide;

    public IReadOnlyList<SceneObject> Hearts => _hearts;

    public Text? HintNumsText => _hintNums;

    public Button? HintButton => _hint;

    public Toggle? CrossSwitch => _crossSwitch;

    public Toggle? SquareSwitch => _squareSwitch;

    /// <summary>Template preparation: the controls and the three boards.</summary>
    public void Prepare(Toggle crossSwitch, Toggle squareSwitch, RectTransform heart, RectTransform heartRoot, LevelMap map5x5, LevelMap map10x10, LevelMap map15x15, Button hint, Text hintNums)
    {
        _crossSwitch = crossSwitch;
        _squareSwitch = squareSwitch;
        _heart = heart;
        _heartRoot = heartRoot;
        _LevelMap5x5 = map5x5;
        _levelMap10x10 = map10x10;
        _levelMap15x15 = map15x15;
        _hint = hint;
        _hintNums = hintNums;
    }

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

        _isInGuide = false;
        StartLevel(level, isContinue);
        EventReportMgr.S.ReportEvent(ReportPointName.Start_Game_Level, ReportPointArgsName.Level, level, EventPlatform.Firebase);
        string? token = level switch
        {
            5 => AdjustEventToken.Pass_Level_5,
            10 => AdjustEventToken.Pass_Level_10,
            20 => AdjustEventToken.Pass_Level_20,
            30 => AdjustEventToken.Pass_Level_30,
            _ => null,
        };
        if (token is not null)
        {
            EventReportMgr.S.ReportEvent(token, EventPlatform.Adjust);
        }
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
                _isInGuide = true;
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
        _LevelMap = size switch
        {
            10 => _levelMap10x10,
            5 => _LevelMap5x5,
            _ => _levelMap15x15,
        };
        _LevelMap?.SceneObject.SetActive(true);

        BuildBoard(config);
        InFailedChecking = false;
        if (GameOver)
        {
            UIMgr.S?.OpenPanel(UIID.FailedPanel, this);
        }

        m_IsBuilding = false;
        CheckSuccess();
    }

    public bool ConsumeHealth()
    {
        if (GameOver || _hearts.Count == 0 || _gameSaveData is null)
        {
            return false;
        }

        EventReportMgr.S.ReportEvent(ReportPointName.Lose_Life_Game_Level, LevelArgs(_hasWatchAdToGetHeart ? 1 : 0), EventPlatform.Firebase);
        _gameSaveData.Health -= 1;
        _gameSaveData.SetDataDirty();
        SceneObject first = _hearts[0];
        _hearts.RemoveAt(0);
        first.Destroy();
        return true;
    }

    public void CheckFailed()
    {
        if (GameOver || _gameSaveData is null || _gameSaveData.Health > 0)
        {
            return;
        }

        GameOver = true;
        AudioMgr.S?.PlaySound("Resources/Audio/levelfailed");
        UIMgr.S?.OpenPanel(UIID.FailedPanel, this);
    }

    public void CheckRefreshLineAndRow(int line, int row)
    {
        int before = CountComplete();
        CheckTitle(_lines, line);
        CheckTitle(_rows, row);
        if (!m_IsBuilding && CountComplete() > before)
        {
            AudioMgr.S?.PlaySound("Resources/Audio/linedone");
        }
    }

    public void SaveState(int line, int row)
    {
        if (_lvState is null || _gameSaveData is null)
        {
            return;
        }

        if (line >= 0 && line < _lvState.SaveState.Count && row >= 0 && row < _lvState.SaveState[line].Line.Count)
        {
            _lvState.SaveState[line].Line[row] = 1;
        }

        _gameSaveData.HasSaveData = true;
        _gameSaveData.GameState = LevelJson.ToJson(_lvState);
        _gameSaveData.SetDataDirty();
    }

    public void CheckSuccess()
    {
        if (GameOver || m_IsBuilding || _levelConfig is null || !checkSuccess())
        {
            return;
        }

        GameOver = true;
        AudioMgr.S?.PlaySound("Resources/Audio/levelsolved");
        UIMgr.S?.ClosePanel(this);
        UIMgr.S?.ClosePanelAsUIID(UIID.MainPanel);
        UIMgr.S?.OpenPanel(UIID.SuccessPanel, _levelConfig.Answer);
        if (_levelConfig.Id >= 3)
        {
            AdsMgr.S.ShowInter(INTER_PLACE);
        }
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

        GameOver = health <= 0;
    }

    public void HasWatchAdToGetHeart() => _hasWatchAdToGetHeart = true;

    public void WatchAdGetReward()
    {
        if (AdsMgr.S.IsAdReady(AdType.Reward, REWARD_PLACE))
        {
            RewardedAdvert.Show(m_OnHintEarned ??= OnHintEarned);
            return;
        }

        UIMgr.S?.OpenPanel(UIID.AdLoadingPanel, RewardType.Hint, this);
    }

    public LevelTitle? GetTitle(bool isline, int index) =>
        (isline ? _lines : _rows).GetValueOrDefault(index);

    public void GuideChangeToNormal()
    {
        _isInGuide = false;
        SwitchOn(_squareSwitch, InputType.Square);
        CompleteFinished(_lines);
        CompleteFinished(_rows);
        CheckSuccess();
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

    public void doHint()
    {
        m_HintChoices.Clear();
        foreach (LevelTitle title in _lines.Values)
        {
            if (!title.IsComplete)
            {
                m_HintChoices.Add(title);
            }
        }

        foreach (LevelTitle title in _rows.Values)
        {
            if (!title.IsComplete)
            {
                m_HintChoices.Add(title);
            }
        }

        if (m_HintChoices.Count == 0)
        {
            return;
        }

        LevelTitle chosen = m_HintChoices[Random.Next(0, m_HintChoices.Count)];
        m_HintChoices.Clear();
        chosen.CompleteAllTiles();
    }

    public bool checkSuccess()
    {
        foreach (LevelTitle title in _lines.Values)
        {
            if (!title.IsComplete)
            {
                return false;
            }
        }

        foreach (LevelTitle title in _rows.Values)
        {
            if (!title.IsComplete)
            {
                return false;
            }
        }

        return true;
    }

    private void OnHintClick()
    {
        // The board takes no move during a wrong mark's flash, and a hint is one: refused, it
        // cannot start an advert whose hint would arrive after the flash has ended the level.
        if (GameOver || InFailedChecking || _gameSaveData is null)
        {
            return;
        }

        if (_gameSaveData.HintNums <= 0)
        {
            WatchAdGetReward();
            return;
        }

        doHint();
        EventReportMgr.S.ReportEvent(ReportPointName.Hint_Game_Level, LevelArgs(0), EventPlatform.Firebase);
        _gameSaveData.HintNums -= 1;
        _gameSaveData.SetDataDirty();
        refreshHintNums();
    }

    private void OnHintEarned()
    {
        // A hint paid for after the level ended (no heart left) would solve a board that no longer
        // tests for success: it is kept as a hint in hand for when the level goes on.
        if (GameOver)
        {
            if (_gameSaveData is not null)
            {
                _gameSaveData.HintNums = Math.Max(_gameSaveData.HintNums, 0) + 1;
                _gameSaveData.SetDataDirty();
                refreshHintNums();
            }

            return;
        }

        EventReportMgr.S.ReportEvent(ReportPointName.Hint_Game_Level, LevelArgs(1), EventPlatform.Firebase);
        doHint();
    }

    private static Dictionary<string, object> LevelArgs(int ads) => new()
    {
        [ReportPointArgsName.Level] = SaveDataMgr.S.GetUserData().CurrentLevel,
        [ReportPointArgsName.Ads] = ads,
    };

    private void BuildBoard(LevelConfig config)
    {
        _lines.Clear();
        _rows.Clear();
        m_IsBuilding = true;
        LevelMap? map = _LevelMap;
        if (map is null)
        {
            Log.e("LevelPanel: no board for a level of " + config.Answer.Count + " lines");
            return;
        }

        bool faultLogged = false;
        foreach (LevelTile tile in map.LevelTiles)
        {
            int answer = Cell(config.Answer, tile.Line, tile.Row, ref faultLogged, config.Id);
            bool resolved = Cell(_lvState!.SaveState, tile.Line, tile.Row, ref faultLogged, config.Id) == 1;
            tile.InitTile(this, answer == (int)InputType.Square ? InputType.Square : InputType.Cross, resolved);
        }

        int maxLineNumCount = BuildTitles(map.LineTitles, _lines);
        int maxRowLineNumCount = BuildTitles(map.RowTitles, _rows);
        map.Adapt(maxLineNumCount, maxRowLineNumCount);
    }

    private int BuildTitles(IReadOnlyList<LevelTitle> titles, Dictionary<int, LevelTitle> into)
    {
        int max = 0;
        foreach (LevelTitle title in titles)
        {
            title.Init(this);
            title.checkCompleteTitle(false);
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

    private void CheckTitle(Dictionary<int, LevelTitle> titles, int index)
    {
        if (titles.TryGetValue(index, out LevelTitle? title))
        {
            title.checkCompleteTitle(_isInGuide);
        }
    }

    private int CountComplete()
    {
        int done = 0;
        foreach (LevelTitle title in _lines.Values)
        {
            done += title.IsComplete ? 1 : 0;
        }

        foreach (LevelTitle title in _rows.Values)
        {
            done += title.IsComplete ? 1 : 0;
        }

        return done;
    }

    private static void CompleteFinished(Dictionary<int, LevelTitle> titles)
    {
        for (int i = 0; i < titles.Count; i++)
        {
            if (titles.TryGetValue(i, out LevelTitle? title) && title.IsComplete)
            {
                foreach (LevelTile tile in title.AllTiles)
                {
                    tile.Complete();
                }
            }
        }
    }

    // The settings button on the frame's bar: the dialog opens over the board.
    protected override void OnUIInit()
    {
        base.OnUIInit();
        _settings?.OnClick.AddListener(() => UIMgr.S?.OpenDialogPanel(UIID.SettingsPanel, DialogShowType.Normal, true, null));
    }
}
