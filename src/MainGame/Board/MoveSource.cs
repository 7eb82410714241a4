namespace MainGame.Board;

/// <summary>Where a move on the board comes from.</summary>
public enum MoveSource
{
    /// <summary>The player's mark: compared with the cell's answer, a wrong one costs a heart.</summary>
    Player = 0,

    /// <summary>The board's own rules or a hint: the cell is resolved as its answer.</summary>
    Rule = 1,
}
