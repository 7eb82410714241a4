using MainGame.Defines;

namespace MainGame.Board;

/// <summary>
/// One press-and-drag across the board: it starts on a cell and locks to the line or the row
/// along which it first leaves that cell; from then on each cell the pointer reaches is taken
/// onto that line or row, so a drift across the neighbouring one marks nothing there.
/// </summary>
public sealed class BoardStroke
{
    private int m_startLine;
    private int m_startRow;

    /// <summary>Whether a stroke is under way.</summary>
    public bool Active { get; private set; }

    /// <summary>The stroke's mark: a fill or a cross, fixed when it starts.</summary>
    public InputType Mode { get; private set; }

    /// <summary>Locked along its line (the row index changes), along its row (the line index changes), or not yet.</summary>
    public StrokeAxis Axis { get; private set; }

    public void Begin(int line, int row, InputType mode)
    {
        Active = true;
        Mode = mode;
        m_startLine = line;
        m_startRow = row;
        Axis = StrokeAxis.None;
    }

    /// <summary>The cell the stroke marks when the pointer is over (line, row).</summary>
    public (int Line, int Row) Follow(int line, int row)
    {
        if (Axis == StrokeAxis.None && (line != m_startLine || row != m_startRow))
        {
            // Leaving on a slant, the larger step decides; an even one keeps to the line.
            Axis = Math.Abs(row - m_startRow) >= Math.Abs(line - m_startLine) ? StrokeAxis.Line : StrokeAxis.Row;
        }

        return Axis switch
        {
            StrokeAxis.Line => (m_startLine, row),
            StrokeAxis.Row => (line, m_startRow),
            _ => (line, row),
        };
    }

    public void End()
    {
        Active = false;
        Axis = StrokeAxis.None;
    }
}
