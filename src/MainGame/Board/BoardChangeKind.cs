namespace MainGame.Board;

/// <summary>One kind of change a move makes to the board, for the views to show.</summary>
public enum BoardChangeKind
{
    /// <summary>The cell shows its answer (resolved, or its wrong-mark flash over).</summary>
    CellShown = 0,

    /// <summary>The cell is recorded as resolved in the saved grid.</summary>
    CellSaved = 1,

    /// <summary>A wrong mark on the cell: resolved at once, its flash starts.</summary>
    WrongMark = 2,

    /// <summary>A heart was lost.</summary>
    HeartLost = 3,

    /// <summary>A run of a clue is wholly resolved.</summary>
    RunFound = 4,

    /// <summary>A clue was checked; its completion and colours may have changed.</summary>
    ClueShown = 5,

    /// <summary>The move completed at least one clue.</summary>
    LinesDone = 6,

    /// <summary>Every clue is complete: the level is solved.</summary>
    Solved = 7,

    /// <summary>No heart is left: the level has failed.</summary>
    Failed = 8,
}
