/*
 * Records the win, draws the solved picture and leads on to the next level. OnOpen reports and
 * saves the advance, while OnPanelOpen takes the answer and the advert request from the arguments.
 * The interstitial can be triggered by Update after the delay, by the next-level button or by
 * closing; all go through ShowInterstitial, whose flag lets only the first of them show it.
 */
using Engine.Templates;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using VarnokFramework;
using VarnokFramework.Config;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>A solved level: its picture and the way to the next level. The advance is saved as the panel opens.</summary>
[ComponentName("MainGame.SuccessPanel")]
public sealed class SuccessPanel : AbstractPanel
{
    [SerializeField]
    private Button? _nextLevel = null;

    [SerializeField]
    private FinalMap? _finalMap5x5 = null;

    [SerializeField]
    private FinalMap? _finalMap10x10 = null;

    [SerializeField]
    private FinalMap? _finalMap15x15 = null;

    /// <summary>
    /// The one of the three maps that fits the answer's size.
    /// </summary>
    private FinalMap? _finalMap;

    // An interstitial waits until the finished picture has been shown this long, or the player leaves.
    public const double INTER_DELAY_SECONDS = 1.5;

    private bool m_InterDue;

    private double m_ShownAt;

    /// <summary>The button to the next level.</summary>
    public Button? NextLevelButton => _nextLevel;

    protected override void OnOpen()
    {
        UserData user = SaveDataMgr.S.GetUserData();
        // Reported before FinishLevel, which moves CurrentLevel on; afterwards the event would
        // carry the next level's number.
        EventReportMgr.S.ReportEvent(ReportPointName.Finish_Game_Level, ReportPointArgsName.Level, user.CurrentLevel, EventPlatform.Firebase);
        int maxLv = AppConfig.S?.MaxLv ?? user.CurrentLevel;
        // Capped at the highest level: with a maximum of 100, level 99 leads to 100 and 100 stays
        // at 100. Without a configuration the cap is the current level, so the player stays there.
        SaveDataMgr.S.FinishLevel(Math.Min(user.CurrentLevel + 1, maxLv));
        _nextLevel?.OnClick.AddListener(NextLevel);
    }

    protected override void OnPanelOpen(object[] args)
    {
        // The second argument, when true, asks for the interstitial after the picture.
        m_InterDue = args.Length > 1 && args[1] is true;
        m_ShownAt = SceneObject.World.Clock.RealTime;
        // The advert fields are already set here, so a missing answer costs the picture but not
        // the interstitial.
        if (args.Length == 0 || args[0] is not List<ConfigLine> answer)
        {
            Log.w("SuccessPanel: opened without the level's answer");
            return;
        }

        _finalMap5x5?.SceneObject.SetActive(false);
        _finalMap10x10?.SceneObject.SetActive(false);
        _finalMap15x15?.SceneObject.SetActive(false);
        // Chosen by the number of lines; any count other than 5 or 10 gets the largest map.
        _finalMap = answer.Count switch
        {
            10 => _finalMap10x10,
            5 => _finalMap5x5,
            _ => _finalMap15x15,
        };
        if (_finalMap is not null)
        {
            _finalMap.SceneObject.SetActive(true);
            _finalMap.DrawFinalImg(answer);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (m_InterDue && SceneObject.World.Clock.RealTime - m_ShownAt >= INTER_DELAY_SECONDS)
        {
            ShowInterstitial();
        }
    }

    protected override void OnClose()
    {
        _nextLevel?.OnClick.RemoveListener(NextLevel);
        // Covers leaving before the delay has passed; does nothing if the advert was already asked
        // for.
        ShowInterstitial();
    }

    private void NextLevel()
    {
        ShowInterstitial();
        // OpenLevel reads CurrentLevel, which OnOpen has already advanced, so this opens the next
        // level as a fresh board.
        PanelText.OpenLevel(this, false);
    }

    private void ShowInterstitial()
    {
        if (m_InterDue)
        {
            m_InterDue = false;
            AdsMgr.S.ShowInter(LevelPanel.INTER_PLACE);
        }
    }
}
