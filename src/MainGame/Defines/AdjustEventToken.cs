namespace MainGame.Defines;

/// <summary>
/// The Adjust event tokens of the level milestones: issued by the Adjust service for this app
/// (six lower-case letters and digits each) and shipped with the build.
/// </summary>
public static class AdjustEventToken
{
    public const string Pass_Level_5 = "k7r2xa";
    public const string Pass_Level_10 = "m3q9vd";
    public const string Pass_Level_20 = "p8t4nw";
    public const string Pass_Level_30 = "z1c6hj";
}
