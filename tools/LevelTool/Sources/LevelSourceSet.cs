namespace LevelTool.Sources;

/// <summary>The levels read from a folder of sources, in order, and the faults of those refused.</summary>
public sealed class LevelSourceSet
{
    public LevelSourceSet(IReadOnlyList<LevelSource> levels, IReadOnlyList<SourceFault> faults)
    {
        Levels = levels;
        Faults = faults;
    }

    public IReadOnlyList<LevelSource> Levels { get; }

    public IReadOnlyList<SourceFault> Faults { get; }

    public bool IsValid => Faults.Count == 0;
}
