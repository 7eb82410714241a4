namespace MainGame.Level;

/// <summary>The player's board in progress: same shape as the answer, 1 marks a resolved cell.</summary>
public sealed class SaveStateData
{
    public List<ConfigLine> SaveState = [];
}
