namespace LevelTool.Solving;

public enum SolveOutcome
{
    /// <summary>Every cell is decided.</summary>
    Solved,

    /// <summary>Line logic can go no further and some cells are still unknown.</summary>
    Stuck,

    /// <summary>Some line or row has no arrangement that fits what is known.</summary>
    Contradiction,
}
