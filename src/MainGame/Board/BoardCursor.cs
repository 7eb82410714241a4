using MainGame.Defines;

namespace MainGame.Board;

/// <summary>
/// The keyboard's cell on the board: arrows move it, stopping at the board's edges (a held arrow
/// then rests on the last cell instead of jumping to the far side, which matters while marking
/// along). While a mark key is held the cursor carries a <see cref="BoardStroke"/>, so it stays on
/// the line or row it first left its cell along, as a drag does.
/// </summary>
public sealed class BoardCursor
{
    private readonly BoardStroke m_stroke = new();
    private int m_size;

    /// <summary>The cursor's line (0 at the top).</summary>
    public int Line { get; private set; }

    /// <summary>The cursor's row (0 at the left).</summary>
    public int Row { get; private set; }

    /// <summary>Whether the cursor is drawn: a board key was used since the pointer was last pressed.</summary>
    public bool Shown { get; private set; }

    /// <summary>The stroke of the held mark key, or an inactive one.</summary>
    public BoardStroke Stroke => m_stroke;

    /// <summary>A new board of <paramref name="size"/> lines: the cursor is hidden and keeps its cell where the board has it.</summary>
    public void Reset(int size)
    {
        m_size = Math.Max(0, size);
        Line = Math.Clamp(Line, 0, Math.Max(0, m_size - 1));
        Row = Math.Clamp(Row, 0, Math.Max(0, m_size - 1));
        Shown = false;
        m_stroke.End();
    }

    /// <summary>Shows the cursor; true when it was hidden.</summary>
    public bool Show()
    {
        bool was = Shown;
        Shown = m_size > 0;
        return !was && Shown;
    }

    /// <summary>Hides the cursor and ends its stroke, as a pointer press does.</summary>
    public void Hide()
    {
        Shown = false;
        m_stroke.End();
    }

    /// <summary>A mark key went down: its stroke starts on the cursor's cell.</summary>
    public void BeginStroke(InputType mode) => m_stroke.Begin(Line, Row, mode);

    public void EndStroke() => m_stroke.End();

    /// <summary>
    /// Moves one step (each of <paramref name="lines"/> and <paramref name="rows"/> is -1, 0 or 1)
    /// and, with a stroke held, onto its line or row; true when the cursor's cell changed.
    /// </summary>
    public bool Move(int lines, int rows)
    {
        if (m_size <= 0)
        {
            return false;
        }

        int line = Math.Clamp(Line + lines, 0, m_size - 1);
        int row = Math.Clamp(Row + rows, 0, m_size - 1);
        if (m_stroke.Active)
        {
            (line, row) = m_stroke.Follow(line, row);
        }

        if (line == Line && row == Row)
        {
            return false;
        }

        Line = line;
        Row = row;
        return true;
    }
}
