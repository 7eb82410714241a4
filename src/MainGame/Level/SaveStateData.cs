namespace MainGame.Level;

/// <summary>The player's board in progress: same shape as the answer, 1 marks a resolved cell.</summary>
public sealed class SaveStateData
{
    public List<ConfigLine> SaveState = [];

    /// <summary>Same shape, 1 marks a cell revealed by a wrong mark; empty in saves from before it existed.</summary>
    public List<ConfigLine> Mistakes = [];
}
