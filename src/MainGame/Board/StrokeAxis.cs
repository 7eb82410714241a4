namespace MainGame.Board;

/// <summary>The direction a stroke across the board is locked to.</summary>
public enum StrokeAxis
{
    /// <summary>Still on its first cell.</summary>
    None = 0,

    /// <summary>Along its line: only the row index changes.</summary>
    Line = 1,

    /// <summary>Along its row: only the line index changes.</summary>
    Row = 2,
}
