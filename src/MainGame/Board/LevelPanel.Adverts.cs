/*
 * Serves the level panel's paid hints and sends its analytics events. A hint click that the board
 * answers with NeedsAdvert leads to WatchAdGetReward, and an earned reward returns through
 * OnHintEarned, which makes the board's paid move and shows its report. The hint count lives in
 * both the save record and the board, so the two are synchronised around that move.
 */
using MainGame.Defines;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework.UI;

namespace MainGame.Board;

/// <summary>The level panel's adverts (paid hints, the interstitial after a solved level) and its analytics events.</summary>
public sealed partial class LevelPanel
{
    public const string REWARD_PLACE = RewardedAdvert.PLACE;
    public const string INTER_PLACE = "inter0";

    /// <summary>
    /// Stays set until StartLevel clears it, so later lost lives in the same level report ads as 1.
    /// </summary>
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

    private void OnHintEarned()
    {
        if (_gameSaveData is not null)
        {
            // The record's count wins over whatever the board still holds, as in OnHintClick.
            Board.Hints = _gameSaveData.HintNums;
        }

        MoveReport report = Board.PaidHint(Random);
        if (report.Outcome == MoveOutcome.Kept)
        {
            // On Kept only the count is saved and redrawn; no hint event is sent.
            if (_gameSaveData is not null)
            {
                _gameSaveData.HintNums = Board.Hints;
                _gameSaveData.SetDataDirty();
                refreshHintNums();
            }

            return;
        }

        ReportHint(ads: 1);
        Show(report);
    }

    private void ReportLevelOpened(int level)
    {
        EventReportMgr.S.ReportEvent(ReportPointName.Start_Game_Level, ReportPointArgsName.Level, level, EventPlatform.Firebase);
        // Only exact levels match: 10 sends a second event to Adjust, 11 gives null and sends
        // Firebase's alone.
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

    /// <summary>
    /// Here ads is 1 after an advert and 0 when OnHintClick spent a saved hint.
    /// </summary>
    private void ReportHint(int ads) =>
        EventReportMgr.S.ReportEvent(ReportPointName.Hint_Game_Level, LevelArgs(ads), EventPlatform.Firebase);

    private void ReportLifeLost() =>
        EventReportMgr.S.ReportEvent(ReportPointName.Lose_Life_Game_Level, LevelArgs(_hasWatchAdToGetHeart ? 1 : 0), EventPlatform.Firebase);

    // From level 3 a solved level is followed by an interstitial, which the success panel shows
    // once the finished picture has been seen.
    private static bool InterstitialDue(int levelId) => levelId >= 3;

    /// <summary>
    /// The level comes from the user's saved data, not from the panel's loaded config.
    /// </summary>
    private static Dictionary<string, object> LevelArgs(int ads) => new()
    {
        [ReportPointArgsName.Level] = SaveDataMgr.S.GetUserData().CurrentLevel,
        [ReportPointArgsName.Ads] = ads,
    };
}
