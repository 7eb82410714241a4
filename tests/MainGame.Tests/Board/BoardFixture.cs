using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;

namespace MainGame.Tests.Board;

/// <summary>Boards drawn as text for the rule tests: '#' a filled cell, '.' an empty one; a grid of '1' marks resolved cells.</summary>
internal static class BoardFixture
{
    public static InputType[] Answers(params string[] lines) =>
        [.. lines.SelectMany(l => l.Select(c => c == '#' ? InputType.Square : InputType.Cross))];

    public static SaveStateData Grid(int size, params string[] resolved)
    {
        var state = new SaveStateData();
        for (int line = 0; line < size; line++)
        {
            var cells = new ConfigLine();
            for (int row = 0; row < size; row++)
            {
                cells.Line.Add(line < resolved.Length && resolved[line][row] == '1' ? 1 : 0);
            }

            state.SaveState.Add(cells);
        }

        return state;
    }

    /// <summary>A board started and built as the level panel does, the build's report dropped.</summary>
    public static LevelBoard Started(string[] answer, string[]? resolved = null, int health = 3, int hints = 3, bool guide = false)
    {
        var board = new LevelBoard();
        board.Start(answer.Length, Answers(answer), Grid(answer.Length, resolved ?? []), health, hints, guide);
        board.Build();
        board.FinishBuild();
        return board;
    }

    /// <summary>The report as short words, e.g. "shown 0 1", "saved 0 1", "clue line 0", "heart", "solved".</summary>
    public static string[] Words(MoveReport report)
    {
        var words = new List<string>();
        for (int i = 0; i < report.Count; i++)
        {
            BoardChange c = report[i];
            words.Add(c.Kind switch
            {
                BoardChangeKind.CellShown => $"shown {c.Line} {c.Row}",
                BoardChangeKind.CellSaved => $"saved {c.Line} {c.Row}",
                BoardChangeKind.WrongMark => $"wrong {c.Line} {c.Row}",
                BoardChangeKind.HeartLost => "heart",
                BoardChangeKind.RunFound => $"run {(c.Clue!.IsLine ? "line" : "row")} {c.Clue.Index} {c.Run}",
                BoardChangeKind.ClueShown => $"clue {(c.Clue!.IsLine ? "line" : "row")} {c.Clue.Index}",
                BoardChangeKind.LinesDone => "lines done",
                BoardChangeKind.Solved => "solved",
                BoardChangeKind.Failed => "failed",
                _ => c.Kind.ToString(),
            });
        }

        return [.. words];
    }

    /// <summary>The resolved cells, one string of 0 and 1 per line.</summary>
    public static string[] Resolved(LevelBoard board) =>
        [.. Enumerable.Range(0, board.Size).Select(line => string.Concat(Enumerable.Range(0, board.Size).Select(row => board.IsResolved(line, row) ? '1' : '0')))];
}
