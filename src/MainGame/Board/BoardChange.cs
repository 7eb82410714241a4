namespace MainGame.Board;

/// <summary>
/// One change a move made: a cell (<see cref="Line"/>, <see cref="Row"/>), a clue
/// (<see cref="Clue"/>, and for a run its index in <see cref="Run"/>) or the level as a whole.
/// </summary>
public readonly record struct BoardChange(BoardChangeKind Kind, int Line, int Row, BoardClue? Clue, int Run)
{
    public static BoardChange OfCell(BoardChangeKind kind, int line, int row) => new(kind, line, row, null, -1);

    public static BoardChange OfClue(BoardChangeKind kind, BoardClue clue, int run = -1) => new(kind, -1, -1, clue, run);

    public static BoardChange OfLevel(BoardChangeKind kind) => new(kind, -1, -1, null, -1);
}
