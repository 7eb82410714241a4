namespace SdkAdapter.Platform;

/// <summary>
/// A rewarded advert of the stand-in SDK: it pays only when watched for
/// <see cref="StandInSettings.Watch"/> seconds; the earned-reward callback comes before or after
/// the close as <see cref="StandInSettings.Earn"/> says. Closed early, it pays nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    private bool m_earned;

    public RewardedAd(string adUnitId)
        : base(adUnitId)
    {
    }

    public event EventHandler<Reward>? OnUserEarnedReward;

    public override bool IsRewarded => true;

    internal override long UsualPrice => 15_000;

    /// <summary>Raises the earned-reward callback from the callback thread (the show does; tests may too).</summary>
    public void RaiseEarned() => Raise(() => OnUserEarnedReward?.Invoke(this, new Reward()));

    internal override void Watched()
    {
        m_earned = false;
        if (StandIn.Settings.Earn == RewardTiming.BeforeClose)
        {
            m_earned = true;
            RaiseEarned();
        }
    }

    internal override void Closed(bool watched)
    {
        base.Closed(watched);
        if (watched && !m_earned)
        {
            RaiseEarned();
        }

        m_earned = false;
    }
}
