namespace MainGame.Defines;

/// <summary>The parameter names of the game's analytics events.</summary>
public static class ReportPointArgsName
{
    public const string Level = nameof(Level);
    public const string Ads = nameof(Ads);
}
