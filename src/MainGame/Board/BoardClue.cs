using MainGame.Defines;

namespace MainGame.Board;

/// <summary>The rule side of one clue: the runs of filled cells of its line or row, which are found, and whether it is complete.</summary>
public sealed class BoardClue
{
    private readonly List<int> m_runStarts = [];
    private readonly List<int> m_runLengths = [];
    private readonly List<bool> m_runFound = [];

    internal BoardClue(bool isLine, int index)
    {
        IsLine = isLine;
        Index = index;
    }

    /// <summary>True for the clue of a line, false for the clue of a row.</summary>
    public bool IsLine { get; }

    /// <summary>The index of the line or row.</summary>
    public int Index { get; }

    /// <summary>The number of cells along the clue.</summary>
    public int Size { get; private set; }

    /// <summary>The number of filled cells of the line or row.</summary>
    public int TotalSquares { get; private set; }

    /// <summary>Every filled cell is resolved; once set, it stays until the next level.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The number of runs of filled cells (0 for a line with none, whose clue shows a 0).</summary>
    public int RunCount => m_runStarts.Count;

    /// <summary>Where run <paramref name="run"/> starts along the clue.</summary>
    public int RunStart(int run) => m_runStarts[run];

    public int RunLength(int run) => m_runLengths[run];

    /// <summary>Whether every cell of the run was resolved when the clue was last checked.</summary>
    public bool IsRunFound(int run) => m_runFound[run];

    /// <summary>The line of the cell at <paramref name="at"/> along the clue.</summary>
    public int LineOf(int at) => IsLine ? Index : at;

    /// <summary>The row of the cell at <paramref name="at"/> along the clue.</summary>
    public int RowOf(int at) => IsLine ? at : Index;

    /// <summary>Reads the runs from the board's answers (line by line) along the clue.</summary>
    internal void Build(int size, InputType[] answers)
    {
        Size = size;
        IsComplete = false;
        TotalSquares = 0;
        m_runStarts.Clear();
        m_runLengths.Clear();
        m_runFound.Clear();
        int start = -1;
        for (int at = 0; at <= size; at++)
        {
            bool filled = at < size && answers[(LineOf(at) * size) + RowOf(at)] == InputType.Square;
            if (filled && start < 0)
            {
                start = at;
            }
            else if (!filled && start >= 0)
            {
                m_runStarts.Add(start);
                m_runLengths.Add(at - start);
                m_runFound.Add(false);
                TotalSquares += at - start;
                start = -1;
            }
        }
    }

    internal void SetRunFound(int run, bool found) => m_runFound[run] = found;
}
