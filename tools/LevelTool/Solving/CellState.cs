namespace LevelTool.Solving;

/// <summary>What the solver knows about one cell.</summary>
public enum CellState : byte
{
    Unknown = 0,
    Filled = 1,
    Empty = 2,
}
