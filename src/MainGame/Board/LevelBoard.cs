using MainGame.Defines;
using MainGame.Level;

namespace MainGame.Board;

/// <summary>
/// The rules of one level's board, with no engine object in it: each cell's answer and whether it
/// is resolved, each clue's runs and completion, the crossing of finished lines, hearts, hints,
/// the saved grid, success, failure and the tutorial's mode. It takes moves and reports, in order,
/// what each one changed; the cells, clues and panel only show those reports.
/// </summary>
public sealed class LevelBoard
{
    private readonly List<BoardChange> m_changes = [];
    private readonly List<BoardClue> m_hintChoices = [];
    private InputType[] m_answers = [];
    private bool[] m_resolved = [];
    private bool[] m_mistakes = [];
    private BoardClue[] m_lines = [];
    private BoardClue[] m_rows = [];
    private SaveStateData m_state = new();
    private int m_completeClues;

    // Moves made inside a move (a clue check inside a hint) add to the same report.
    private int m_depth;

    /// <summary>The number of lines (and rows) of the board; 0 before the first level.</summary>
    public int Size { get; private set; }

    /// <summary>The hearts left.</summary>
    public int Health { get; private set; }

    /// <summary>The hints left; 0 or less means a hint is paid for with an advert.</summary>
    public int Hints { get; set; }

    /// <summary>The level has ended (solved, or no heart left): no heart is lost and no success is tested.</summary>
    public bool GameOver { get; set; }

    /// <summary>A wrong mark's flash is running: the board takes no mark and no hint.</summary>
    public bool InFailedChecking { get; set; }

    /// <summary>The tutorial runs: completed clues neither cross their other cells nor test for success.</summary>
    public bool IsInGuide { get; set; }

    /// <summary>The board is being built: success is not tested and no line is announced.</summary>
    public bool IsBuilding { get; private set; }

    /// <summary>The saved grid: one flag per cell, 1 when the cell is recorded as resolved.</summary>
    public SaveStateData State => m_state;

    public IReadOnlyList<BoardClue> Lines => m_lines;

    public IReadOnlyList<BoardClue> Rows => m_rows;

    public InputType Answer(int line, int row) => m_answers[Cell(line, row)];

    public bool IsResolved(int line, int row) => m_resolved[Cell(line, row)];

    /// <summary>Whether the cell was revealed by a wrong mark (it keeps a sign of it).</summary>
    public bool IsMistake(int line, int row) => m_mistakes[Cell(line, row)];

    public BoardClue? Clue(bool isLine, int index) =>
        index >= 0 && index < Size ? (isLine ? m_lines : m_rows)[index] : null;

    /// <summary>Every clue is complete (the lines are asked first).</summary>
    public bool AllCluesComplete => Size > 0 && m_completeClues == 2 * Size;

    /// <summary>
    /// Binds the board to a level: <paramref name="answers"/> holds the N x N answers line by line,
    /// <paramref name="state"/> the saved grid, one flag per cell (kept, and written from now on; a
    /// cell it has no flag for is open and is not recorded).
    /// The board is then being built until <see cref="FinishBuild"/>; <see cref="Build"/> checks its clues.
    /// </summary>
    public void Start(int size, ReadOnlySpan<InputType> answers, SaveStateData state, int health, int hints, bool isInGuide)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (answers.Length != size * size)
        {
            throw new ArgumentException($"a board of {size} lines needs {size * size} answers", nameof(answers));
        }

        if (size != Size || m_answers.Length != size * size)
        {
            m_answers = new InputType[size * size];
            m_resolved = new bool[size * size];
            m_mistakes = new bool[size * size];
            m_lines = new BoardClue[size];
            m_rows = new BoardClue[size];
            for (int i = 0; i < size; i++)
            {
                m_lines[i] = new BoardClue(true, i);
                m_rows[i] = new BoardClue(false, i);
            }
        }

        Size = size;
        answers.CopyTo(m_answers);
        m_state = state;
        for (int line = 0; line < size; line++)
        {
            List<int>? saved = line < state.SaveState.Count ? state.SaveState[line].Line : null;
            for (int row = 0; row < size; row++)
            {
                m_resolved[(line * size) + row] = saved is not null && row < saved.Count && saved[row] == 1;
            }
        }

        state.Mistakes ??= [];
        ReadFlags(state.Mistakes, m_mistakes);
        for (int i = 0; i < size; i++)
        {
            m_lines[i].Build(size, m_answers);
            m_rows[i].Build(size, m_answers);
        }

        m_completeClues = 0;
        Health = health;
        Hints = hints;
        GameOver = health <= 0;
        InFailedChecking = false;
        IsInGuide = isInGuide;
        IsBuilding = true;
        m_changes.Clear();
    }

    /// <summary>
    /// Takes the resolved cells from a saved grid into this board's own, as a continued game reads
    /// them, and recomputes which clues are complete and which runs found; nothing is reported,
    /// nothing is crossed and hearts, hints and the level's end stay as they are.
    /// </summary>
    public void Restore(SaveStateData saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        for (int line = 0; line < Size; line++)
        {
            List<int>? from = line < saved.SaveState.Count ? saved.SaveState[line].Line : null;
            List<int>? to = line < m_state.SaveState.Count ? m_state.SaveState[line].Line : null;
            for (int row = 0; row < Size; row++)
            {
                bool resolved = from is not null && row < from.Count && from[row] == 1;
                m_resolved[Cell(line, row)] = resolved;
                if (to is not null && row < to.Count)
                {
                    to[row] = resolved ? 1 : 0;
                }
            }
        }

        ReadFlags(saved.Mistakes, m_mistakes);
        if (!ReferenceEquals(saved, m_state))
        {
            m_state.Mistakes = ConfigLine.CopyAll(saved.Mistakes);
        }

        m_completeClues = 0;
        foreach (BoardClue clue in m_lines)
        {
            Recount(clue);
        }

        foreach (BoardClue clue in m_rows)
        {
            Recount(clue);
        }
    }

    /// <summary>The build's clue checks, lines then rows, outside the tutorial's mode: finished lines cross their other cells.</summary>
    public MoveReport Build()
    {
        Begin();
        foreach (BoardClue clue in m_lines)
        {
            CheckClue(clue, isGuide: false);
        }

        foreach (BoardClue clue in m_rows)
        {
            CheckClue(clue, isGuide: false);
        }

        return Done(MoveOutcome.Taken);
    }

    /// <summary>Ends the build and tests for success once (a board saved complete is solved now).</summary>
    public MoveReport FinishBuild()
    {
        Begin();
        IsBuilding = false;
        TestSuccess();
        return Done(MoveOutcome.Taken);
    }

    /// <summary>
    /// A mark on a cell. A resolved cell, a running flash or a cell off the board takes nothing.
    /// The player's mark resolves the cell when <paramref name="mode"/> is its answer; otherwise it
    /// resolves the cell at once, costs a heart (none in the tutorial) and starts a flash. Any other
    /// source resolves the cell.
    /// </summary>
    public MoveReport Mark(int line, int row, InputType mode, MoveSource source)
    {
        Begin();
        if (!OnBoard(line, row) || m_resolved[Cell(line, row)] || InFailedChecking)
        {
            return Done(MoveOutcome.Ignored);
        }

        if (source != MoveSource.Player || m_answers[Cell(line, row)] == mode)
        {
            ResolveCell(line, row);
            return Done(MoveOutcome.Taken);
        }

        // The heart and the cell are recorded together, at the touch: a flash cut short by Back or
        // a quit must not leave the heart spent and the cell open again.
        m_resolved[Cell(line, row)] = true;
        m_mistakes[Cell(line, row)] = true;
        RecordMistake(line, row);

        // The tutorial teaches with the flash alone: a newcomer's mistakes there cost no heart.
        if (!IsInGuide)
        {
            LoseHeart();
        }

        Save(line, row);
        InFailedChecking = true;
        m_changes.Add(BoardChange.OfCell(BoardChangeKind.WrongMark, line, row));
        return Done(MoveOutcome.Wrong);
    }

    /// <summary>Resolves a cell as its answer (nothing when it is resolved already).</summary>
    public MoveReport Resolve(int line, int row)
    {
        Begin();
        if (!OnBoard(line, row) || m_resolved[Cell(line, row)])
        {
            return Done(MoveOutcome.Ignored);
        }

        ResolveCell(line, row);
        return Done(MoveOutcome.Taken);
    }

    /// <summary>The end of a wrong mark's flash: the cell shows its answer, its clues are checked, then failure.</summary>
    public MoveReport EndWrongMark(int line, int row)
    {
        Begin();
        // A flash outliving its level (the board built again meanwhile) shows no cell of the new one.
        if (OnBoard(line, row) && m_resolved[Cell(line, row)])
        {
            m_changes.Add(BoardChange.OfCell(BoardChangeKind.CellShown, line, row));
            if (m_answers[Cell(line, row)] == InputType.Square)
            {
                CheckLineAndRow(line, row);
            }
        }

        TestFailure();
        InFailedChecking = false;
        return Done(MoveOutcome.Taken);
    }

    /// <summary>Checks the clues of the cell's line and row, in the tutorial's mode when it runs.</summary>
    public MoveReport CheckLineAndRow(int line, int row)
    {
        Begin();

        int before = m_completeClues;
        if (line >= 0 && line < Size)
        {
            CheckClue(m_lines[line], IsInGuide);
        }

        if (row >= 0 && row < Size)
        {
            CheckClue(m_rows[row], IsInGuide);
        }

        if (!IsBuilding && m_completeClues > before)
        {
            m_changes.Add(BoardChange.OfLevel(BoardChangeKind.LinesDone));
        }

        return Done(MoveOutcome.Taken);
    }

    /// <summary>The completion test of one clue, with or without the tutorial's mode.</summary>
    public MoveReport CheckClue(bool isLine, int index, bool isGuide)
    {
        Begin();
        if (Clue(isLine, index) is { } clue)
        {
            CheckClue(clue, isGuide);
        }

        return Done(MoveOutcome.Taken);
    }

    /// <summary>Resolves every cell of a clue, then tests it (outside the tutorial's mode).</summary>
    public MoveReport CompleteClue(bool isLine, int index)
    {
        Begin();
        if (Clue(isLine, index) is { } clue)
        {
            CompleteClue(clue);
        }

        return Done(MoveOutcome.Taken);
    }

    /// <summary>A heart lost without a mark (nothing once the level is over or no heart is left).</summary>
    public MoveReport ConsumeHealth()
    {
        Begin();
        return Done(LoseHeart() ? MoveOutcome.Taken : MoveOutcome.Ignored);
    }

    /// <summary>Ends the level when no heart is left.</summary>
    public MoveReport CheckFailed()
    {
        Begin();
        TestFailure();
        return Done(MoveOutcome.Taken);
    }

    /// <summary>Ends the level when every clue is complete (not while it is over or being built).</summary>
    public MoveReport CheckSuccess()
    {
        Begin();
        TestSuccess();
        return Done(MoveOutcome.Taken);
    }

    /// <summary>
    /// The hint button: refused once the level is over or during a flash (a hint is a move); with
    /// no hint left, it asks for an advert; otherwise one hint is spent, whether it found a line or not.
    /// </summary>
    public MoveReport UseHint(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Begin();
        if (GameOver || InFailedChecking)
        {
            return Done(MoveOutcome.Ignored);
        }

        if (Hints <= 0)
        {
            return Done(MoveOutcome.NeedsAdvert);
        }

        Hint(random);
        Hints -= 1;
        return Done(MoveOutcome.Taken);
    }

    /// <summary>
    /// A hint paid for by an advert. Arriving after the level ended (no heart left) it would solve
    /// a board that no longer tests for success: it is kept as a hint in hand instead.
    /// </summary>
    public MoveReport PaidHint(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Begin();
        if (GameOver)
        {
            Hints = Math.Max(Hints, 0) + 1;
            return Done(MoveOutcome.Kept);
        }

        Hint(random);
        return Done(MoveOutcome.Taken);
    }

    /// <summary>Reveals one whole clue drawn from the incomplete ones (lines first, then rows, in order).</summary>
    public MoveReport Hint(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Begin();

        m_hintChoices.Clear();
        foreach (BoardClue clue in m_lines)
        {
            if (!clue.IsComplete)
            {
                m_hintChoices.Add(clue);
            }
        }

        foreach (BoardClue clue in m_rows)
        {
            if (!clue.IsComplete)
            {
                m_hintChoices.Add(clue);
            }
        }

        if (m_hintChoices.Count > 0)
        {
            BoardClue chosen = m_hintChoices[random.Next(0, m_hintChoices.Count)];
            m_hintChoices.Clear();
            CompleteClue(chosen);
        }

        return Done(MoveOutcome.Taken);
    }

    /// <summary>A heart bought back, the only way a heart comes back: the level goes on when one is left.</summary>
    public void SetHearts(int health)
    {
        Health = health;
        GameOver = health <= 0;
    }

    /// <summary>Records a cell as resolved in the saved grid.</summary>
    public void Record(int line, int row)
    {
        if (line >= 0 && line < m_state.SaveState.Count && row >= 0 && row < m_state.SaveState[line].Line.Count)
        {
            m_state.SaveState[line].Line[row] = 1;
        }
    }

    /// <summary>The tutorial is left: every complete clue crosses its other cells, then success is tested.</summary>
    public MoveReport LeaveGuide()
    {
        Begin();
        IsInGuide = false;
        CrossFinished(m_lines);
        CrossFinished(m_rows);
        TestSuccess();
        return Done(MoveOutcome.Taken);
    }

    private void Begin()
    {
        if (m_depth == 0)
        {
            m_changes.Clear();
        }

        m_depth++;
    }

    private MoveReport Done(MoveOutcome outcome)
    {
        m_depth--;
        return new MoveReport(outcome, m_changes);
    }

    private int Cell(int line, int row) => (line * Size) + row;

    private bool OnBoard(int line, int row) => line >= 0 && line < Size && row >= 0 && row < Size;

    // A cell resolved as its answer: a filled one re-checks its line and row (only filled cells
    // decide completion); the cell is saved last, after what its clues did.
    private void ResolveCell(int line, int row)
    {
        int cell = Cell(line, row);
        if (m_resolved[cell])
        {
            return;
        }

        m_resolved[cell] = true;
        m_changes.Add(BoardChange.OfCell(BoardChangeKind.CellShown, line, row));
        if (m_answers[cell] == InputType.Square)
        {
            CheckLineAndRow(line, row);
        }

        Save(line, row);
    }

    // The saved grid's flags (missing lines and cells read as 0) into one flag per cell.
    private void ReadFlags(List<ConfigLine> grid, bool[] into)
    {
        for (int line = 0; line < Size; line++)
        {
            List<int>? flags = line < grid.Count ? grid[line].Line : null;
            for (int row = 0; row < Size; row++)
            {
                into[Cell(line, row)] = flags is not null && row < flags.Count && flags[row] == 1;
            }
        }
    }

    // Mistakes are saved in a grid of the board's shape, made on the first one (older saves have none).
    private void RecordMistake(int line, int row)
    {
        List<ConfigLine> grid = m_state.Mistakes;
        while (grid.Count < Size)
        {
            grid.Add(new ConfigLine());
        }

        foreach (ConfigLine flags in grid)
        {
            while (flags.Line.Count < Size)
            {
                flags.Line.Add(0);
            }
        }

        grid[line].Line[row] = 1;
    }

    private void Save(int line, int row)
    {
        Record(line, row);
        m_changes.Add(BoardChange.OfCell(BoardChangeKind.CellSaved, line, row));
    }

    private void CheckClue(BoardClue clue, bool isGuide)
    {
        if (clue.Size == 0 || clue.IsComplete)
        {
            return;
        }

        int resolved = 0;
        for (int at = 0; at < clue.Size; at++)
        {
            int cell = Cell(clue.LineOf(at), clue.RowOf(at));
            if (m_answers[cell] == InputType.Square && m_resolved[cell])
            {
                resolved++;
            }
        }

        clue.IsComplete = resolved == clue.TotalSquares;
        if (clue.IsComplete)
        {
            m_completeClues++;
            if (!isGuide)
            {
                for (int at = 0; at < clue.Size; at++)
                {
                    int line = clue.LineOf(at);
                    int row = clue.RowOf(at);
                    if (!m_resolved[Cell(line, row)] && m_answers[Cell(line, row)] == InputType.Cross)
                    {
                        ResolveCell(line, row);
                    }
                }

                TestSuccess();
            }
        }

        for (int run = 0; run < clue.RunCount; run++)
        {
            if (!clue.IsRunFound(run) && RunResolved(clue, run))
            {
                clue.SetRunFound(run, true);
                m_changes.Add(BoardChange.OfClue(BoardChangeKind.RunFound, clue, run));
            }
        }

        m_changes.Add(BoardChange.OfClue(BoardChangeKind.ClueShown, clue));
    }

    private void Recount(BoardClue clue)
    {
        int resolved = 0;
        for (int at = 0; at < clue.Size; at++)
        {
            int cell = Cell(clue.LineOf(at), clue.RowOf(at));
            resolved += m_answers[cell] == InputType.Square && m_resolved[cell] ? 1 : 0;
        }

        clue.IsComplete = resolved == clue.TotalSquares;
        m_completeClues += clue.IsComplete ? 1 : 0;
        for (int run = 0; run < clue.RunCount; run++)
        {
            clue.SetRunFound(run, RunResolved(clue, run));
        }
    }

    private bool RunResolved(BoardClue clue, int run)
    {
        int end = clue.RunStart(run) + clue.RunLength(run);
        for (int at = clue.RunStart(run); at < end; at++)
        {
            if (!m_resolved[Cell(clue.LineOf(at), clue.RowOf(at))])
            {
                return false;
            }
        }

        return true;
    }

    private void CompleteClue(BoardClue clue)
    {
        if (clue.Size == 0)
        {
            return;
        }

        for (int at = 0; at < clue.Size; at++)
        {
            ResolveCell(clue.LineOf(at), clue.RowOf(at));
        }

        CheckClue(clue, isGuide: false);
    }

    private void CrossFinished(BoardClue[] clues)
    {
        foreach (BoardClue clue in clues)
        {
            if (clue.IsComplete)
            {
                for (int at = 0; at < clue.Size; at++)
                {
                    ResolveCell(clue.LineOf(at), clue.RowOf(at));
                }
            }
        }
    }

    private bool LoseHeart()
    {
        if (GameOver || Health <= 0)
        {
            return false;
        }

        Health -= 1;
        m_changes.Add(BoardChange.OfLevel(BoardChangeKind.HeartLost));
        return true;
    }

    private void TestSuccess()
    {
        if (GameOver || IsBuilding || !AllCluesComplete)
        {
            return;
        }

        GameOver = true;
        m_changes.Add(BoardChange.OfLevel(BoardChangeKind.Solved));
    }

    private void TestFailure()
    {
        if (GameOver || Health > 0)
        {
            return;
        }

        GameOver = true;
        m_changes.Add(BoardChange.OfLevel(BoardChangeKind.Failed));
    }
}
