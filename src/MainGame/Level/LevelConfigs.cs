namespace MainGame.Level;

/// <summary>The level asset: every level, in any order.</summary>
public sealed class LevelConfigs
{
    public List<LevelConfig> AllLevels = [];
}
