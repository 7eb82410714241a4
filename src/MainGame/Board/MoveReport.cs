namespace MainGame.Board;

/// <summary>
/// What one move did: its outcome and its changes in the order they happened. It reads the
/// board's own list, so it is good until the board's next move.
/// </summary>
public readonly struct MoveReport
{
    private readonly List<BoardChange>? m_changes;

    internal MoveReport(MoveOutcome outcome, List<BoardChange> changes)
    {
        Outcome = outcome;
        m_changes = changes;
    }

    public MoveOutcome Outcome { get; }

    public int Count => m_changes?.Count ?? 0;

    public BoardChange this[int index] => m_changes![index];

    /// <summary>Whether the move made a change of <paramref name="kind"/>.</summary>
    public bool Has(BoardChangeKind kind)
    {
        for (int i = 0; i < Count; i++)
        {
            if (m_changes![i].Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many changes of <paramref name="kind"/> the move made.</summary>
    public int CountOf(BoardChangeKind kind)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            n += m_changes![i].Kind == kind ? 1 : 0;
        }

        return n;
    }
}
