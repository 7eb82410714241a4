namespace MainGame.Defines;

/// <summary>What a rewarded advert pays for.</summary>
public enum RewardType
{
    Hint = 0,
    GetHealth = 1,
}
