/*
 * Lets the player start, continue or restart the current level from the saved records. Opening
 * shows one of two button groups, chosen by HasSaveData, and hooks their clicks to
 * PanelText.OpenLevel, whose flag is true only for continuing. The level labels are filled on
 * opening and again on a language change. Outside release mode a debug block can change
 * CurrentLevel in the user record or show an interstitial advert. Closing unhooks the play and
 * settings buttons.
 */
using System.Globalization;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Defines;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework;
using VarnokFramework.Config;
using VarnokFramework.Core.Events;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>The entry: a new game of the current level, or its continuation or restart; the settings; debug tools in debug builds.</summary>
[ComponentName("MainGame.EnterPanel")]
public sealed class EnterPanel : AbstractPanel
{
    [SerializeField]
    private SceneObject? _newGame = null;

    [SerializeField]
    private SceneObject? _continueGame = null;

    [SerializeField]
    private Text? _newGameLv = null;

    [SerializeField]
    private Text? _continueLv = null;

    [SerializeField]
    private Text? _restartLv = null;

    [SerializeField]
    private Button? _newGameBtn = null;

    [SerializeField]
    private Button? _continueBtn = null;

    [SerializeField]
    private Button? _restartBtn = null;

    [SerializeField]
    private Button? _settingsBtn = null;

    [SerializeField]
    private SceneObject? _debug = null;

    [SerializeField]
    private InputField? _inputField = null;

    [SerializeField]
    private Button? _confirmLvBtn = null;

    [SerializeField]
    private Button? _clickToPlayAd = null;

    protected override void OnOpen()
    {
        // Both groups are hidden first, so one left active by the template or an earlier opening
        // cannot show beside the one chosen below.
        _continueGame?.SetActive(false);
        _newGame?.SetActive(false);
        UserData user = SaveDataMgr.S.GetUserData();
        GameData game = SaveDataMgr.S.GetGameData();
        if (game.HasSaveData)
        {
            _continueGame?.SetActive(true);
            // These lambdas are kept in no field, so they cannot be removed singly; OnClose clears
            // the buttons' whole listener lists instead.
            _continueBtn?.OnClick.AddListener(() => PanelText.OpenLevel(this, true));
            _restartBtn?.OnClick.AddListener(() => PanelText.OpenLevel(this, false));
        }
        else
        {
            _newGame?.SetActive(true);
            _newGameBtn?.OnClick.AddListener(() => PanelText.OpenLevel(this, false));
        }

        ShowLevel();
        RegisterEvent(EngineEventID.OnLanguageChange, (_, _) => ShowLevel());
        _settingsBtn?.OnClick.AddListener(OpenSettings);
        EventReportMgr.S.ReportEvent(ReportPointName.Start_Game, ReportPointArgsName.Level, user.CurrentLevel, EventPlatform.Firebase);
        // Release mode leaves here with the debug block hidden; any other mode, or a missing
        // config, goes on to the debug tools. A step that release builds need has to come before
        // this check.
        if (AppConfig.S?.appMode == AppConfig.APP_MODE.ReleaseMode)
        {
            _debug?.SetActive(false);
            return;
        }

        _debug?.SetActive(true);
        if (_confirmLvBtn is not null)
        {
            // OnClose leaves the debug buttons alone, so old listeners are cleared here; without
            // this, a panel object opened twice would run the handler twice per click.
            _confirmLvBtn.OnClick.RemoveAllListeners();
            _confirmLvBtn.OnClick.AddListener(SetDebugLevel);
        }

        if (_clickToPlayAd is not null)
        {
            _clickToPlayAd.OnClick.RemoveAllListeners();
            _clickToPlayAd.OnClick.AddListener(() => AdsMgr.S.ShowInter("inter0"));
        }
    }

    protected override void OnClose()
    {
        _newGameBtn?.OnClick.RemoveAllListeners();
        _continueBtn?.OnClick.RemoveAllListeners();
        _restartBtn?.OnClick.RemoveAllListeners();
        _settingsBtn?.OnClick.RemoveListener(OpenSettings);
    }

    // The labels of the level follow a language chosen in the settings.
    private void ShowLevel()
    {
        int level = SaveDataMgr.S.GetUserData().CurrentLevel;
        PanelText.SetLevel(_continueLv, "level", level);
        PanelText.SetLevel(_restartLv, "restartlevel", level);
        PanelText.SetLevel(_newGameLv, "level", level);
    }

    private static void OpenSettings() => UIMgr.S?.OpenDialogPanel(UIID.SettingsPanel, DialogShowType.Normal, true, null);

    // A debug jump only: the record is not marked, so nothing is saved unless the level is played.
    // A number outside the game's levels would open an empty board, so it is refused.
    private void SetDebugLevel()
    {
        string text = _inputField?.Text ?? string.Empty;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return;
        }

        // A missing config gives 0, which refuses every number. With a maximum of 50, the text 12
        // passes, while 0, -3 and 51 parse but are refused.
        int maxLv = AppConfig.S?.MaxLv ?? 0;
        if (level < 1 || level > maxLv)
        {
            Log.w($"EnterPanel: no level {level}; the levels run from 1 to {maxLv}");
            return;
        }

        SaveDataMgr.S.GetUserData().CurrentLevel = level;
    }
}
