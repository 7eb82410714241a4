/*
 * Offers two ways on when the hearts have run out; both rewrite the saved game record, mark it
 * dirty, close the panel and hand control to the level panel passed on opening. Restarting begins
 * the level afresh with three hearts. The advert path grants one heart and goes on with the same
 * board. When no advert is ready it opens the advert-wait panel, which calls WatchAdGetReward
 * again once one is.
 */
using Engine.Templates;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>No heart left: buy one with a rewarded advert, or start the level again.</summary>
[ComponentName("MainGame.FailedPanel")]
public sealed class FailedPanel : AbstractPanel
{
    [SerializeField]
    private Button? _restart = null;

    [SerializeField]
    private Button? _getHealth = null;

    private LevelPanel? _levelPanel;

    private Action? m_OnHeartEarned;

    /// <summary>Shows a rewarded advert for a heart, or waits for one on the advert-wait panel.</summary>
    public void WatchAdGetReward()
    {
        if (AdsMgr.S.IsAdReady(AdType.Reward, LevelPanel.REWARD_PLACE))
        {
            // The delegate is made on first use and kept, so repeated requests pass the same
            // callback instance.
            RewardedAdvert.Show(m_OnHeartEarned ??= OnHeartEarned);
        }
        else
        {
            UIMgr.S?.OpenPanel(UIID.AdLoadingPanel, RewardType.GetHealth, this);
        }
    }

    protected override void OnPanelOpen(object[] args)
    {
        _levelPanel = args.Length > 0 ? args[0] as LevelPanel : null;
        if (_getHealth is not null)
        {
            // Removing before adding keeps one registration per button, even if the panel opens
            // again without having closed.
            _getHealth.OnClick.RemoveListener(WatchAdGetReward);
            _getHealth.OnClick.AddListener(WatchAdGetReward);
        }

        if (_restart is not null)
        {
            _restart.OnClick.RemoveListener(Restart);
            _restart.OnClick.AddListener(Restart);
        }
    }

    protected override void OnClose()
    {
        _getHealth?.OnClick.RemoveListener(WatchAdGetReward);
        _restart?.OnClick.RemoveListener(Restart);
    }

    private void Restart()
    {
        GameData game = SaveDataMgr.S.GetGameData();
        game.Health = 3;
        // With this flag cleared, the entry panel offers a new game instead of a continuation.
        game.HasSaveData = false;
        game.SetDataDirty();
        UIMgr.S?.ClosePanel(this);
        int level = SaveDataMgr.S.GetUserData().CurrentLevel;
        _levelPanel?.StartLevel(level, false);
        EventReportMgr.S.ReportEvent(ReportPointName.Restart_Game_Level, ReportPointArgsName.Level, level, EventPlatform.Firebase);
    }

    private void OnHeartEarned()
    {
        GameData game = SaveDataMgr.S.GetGameData();
        game.Health = 1;
        // The board stays in play, so the entry panel must offer to continue it if the player
        // leaves now.
        game.HasSaveData = true;
        game.SetDataDirty();
        _levelPanel?.HasWatchAdToGetHeart();
        _levelPanel?.GeneralHeart();
        UIMgr.S?.ClosePanel(this);

        // The heart ends the level's stop: a board completed meanwhile is a solved level now.
        _levelPanel?.CheckSuccess();
    }
}
