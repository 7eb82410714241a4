namespace LevelTool.Sources;

/// <summary>Why a level source was refused: the file, the line (1-based; 0 for the file as a whole) and the fault.</summary>
public sealed record SourceFault(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
