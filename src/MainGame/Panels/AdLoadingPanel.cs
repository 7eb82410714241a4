using System.Collections;
using Engine.Frame;
using Engine.Templates;
using MainGame.Board;
using MainGame.Defines;
using SdkAdapter.Ads;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>
/// Waits up to <c>_loadingTime</c> seconds for a rewarded advert, then shows it or gives up. The
/// seconds are the engine's real clock, which only moves forward: a wall clock set back would keep
/// the panel open over the game.
/// </summary>
[ComponentName("MainGame.AdLoadingPanel")]
public sealed class AdLoadingPanel : AbstractPanel
{
    [SerializeField]
    private float _loadingTime = 5f;

    private double _openTime;
    private RewardType _rewardType;
    private LevelPanel? _levelPanel;
    private FailedPanel? _failedPanel;

    protected override void OnPanelOpen(object[] args)
    {
        _openTime = SceneObject.World.Clock.RealTime;
        _rewardType = args.Length > 0 && args[0] is RewardType type ? type : RewardType.Hint;
        object? asker = args.Length > 1 ? args[1] : null;
        _failedPanel = _rewardType == RewardType.GetHealth ? asker as FailedPanel : null;
        _levelPanel = _rewardType == RewardType.Hint ? asker as LevelPanel : null;
        StopAllRoutines();
        StartRoutine(UpdatePerSecond());
    }

    protected override void OnClose() => StopAllRoutines();

    private IEnumerator UpdatePerSecond()
    {
        while (true)
        {
            if (SceneObject.World.Clock.RealTime - _openTime >= _loadingTime)
            {
                UIMgr.S?.ClosePanel(this);
                FloatMessagePanel.ShowFloatMsg(I18NMgr.S.GetCurrentLanguageStr("NoAds"));
                yield break;
            }

            if (AdsMgr.S.IsAdReady(AdType.Reward, LevelPanel.REWARD_PLACE))
            {
                if (_rewardType == RewardType.GetHealth)
                {
                    _failedPanel?.WatchAdGetReward();
                }
                else
                {
                    _levelPanel?.WatchAdGetReward();
                }

                UIMgr.S?.ClosePanel(this);
                yield break;
            }

            yield return new WaitForSeconds(0.5f);
        }
    }
}
