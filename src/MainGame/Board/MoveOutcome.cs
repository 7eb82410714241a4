namespace MainGame.Board;

/// <summary>What the board made of a move, before the changes it lists.</summary>
public enum MoveOutcome
{
    /// <summary>The board took no part of the move: a resolved cell, a flash running, a level over.</summary>
    Ignored = 0,

    /// <summary>The move was taken; its changes say what it did.</summary>
    Taken = 1,

    /// <summary>The player's mark was wrong: the cell is resolved and a flash runs until <see cref="LevelBoard.EndWrongMark"/>.</summary>
    Wrong = 2,

    /// <summary>No hint is left: the hint must be paid for with an advert.</summary>
    NeedsAdvert = 3,

    /// <summary>A hint paid for after the level ended is kept as a hint in hand.</summary>
    Kept = 4,
}
