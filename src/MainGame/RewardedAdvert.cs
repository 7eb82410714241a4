using Engine.Diagnostics;
using SdkAdapter.Ads;
using VarnokFramework.Core.Events;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace MainGame;

/// <summary>
/// One showing of the rewarded advert at "reward0" for the level and failure panels. The asker
/// hears only of an earned reward; a showing that pays nothing tells the player why: no advert
/// could be shown ("NoAds"), or the player closed it before its end ("NoReward").
/// </summary>
public sealed class RewardedAdvert
{
    public const string PLACE = "reward0";

    public const string NO_ADS_KEY = "NoAds";

    public const string NO_REWARD_KEY = "NoReward";

    private readonly Action m_OnEarned;
    private readonly OnEvent m_OnShow;
    private bool m_Opened;

    private RewardedAdvert(Action onEarned)
    {
        m_OnEarned = onEarned;
        m_OnShow = OnShow;
    }

    /// <summary>Shows the advert that is ready at <see cref="PLACE"/>; <paramref name="onEarned"/> runs once if the player earns the reward.</summary>
    public static void Show(Action onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        var showing = new RewardedAdvert(onEarned);

        // The bus tells an advert that opened (and was then closed early) from one that never showed.
        EnumEventSystem.S.Register(SDKEvent.OnAdShow, showing.m_OnShow);

        // A show that never starts calls nobody back; it ends as a failed one would.
        if (!AdsMgr.S.ShowReward(PLACE, showing.OnEnd))
        {
            showing.OnEnd(false);
        }
    }

    private void OnShow(int key, object[] param)
    {
        if (param.Length > 0 && param[0] is AdType.Reward)
        {
            m_Opened = true;
        }
    }

    private void OnEnd(bool earned)
    {
        EnumEventSystem.S.UnRegister(SDKEvent.OnAdShow, m_OnShow);
        if (earned)
        {
            m_OnEarned();
            return;
        }

        EngineLog.Info("Show Ads Failed");
        FloatMessagePanel.ShowFloatMsg(I18NMgr.S.GetCurrentLanguageStr(m_Opened ? NO_REWARD_KEY : NO_ADS_KEY));
    }
}
