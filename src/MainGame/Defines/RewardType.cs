namespace MainGame;

/// <summary>What a rewarded advert pays for.</summary>
public enum RewardType
{
    /// <summary>One more hint on the board.</summary>
    Hint = 0,

    /// <summary>A heart, bought on the failure panel.</summary>
    GetHealth = 1,
}
