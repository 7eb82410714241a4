using CsCheck;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;

namespace MainGame.Tests.Board;

/// <summary>Random legal play on every shipped level keeps the board's invariants.</summary>
public sealed class LevelBoardPropertyTests
{
    private static readonly Lazy<List<LevelConfig>> s_levels = new(() =>
        LevelJson.ReadConfigs(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "AllConfigs.json")), "AllConfigs")!.AllLevels);

    // One step of play: 0 a hint, 1 a bought heart, 2 to 5 a fill, 6 to 9 a cross, each on the cell
    // (line, row) taken modulo the board's size. A running flash always ends before the next step,
    // as the board takes nothing else meanwhile. Once the level has failed, the failure panel
    // covers the board: only a bought heart goes on. A solved level leaves the board.
    private static readonly Gen<(int Op, int Line, int Row)[]> s_plays =
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 14], Gen.Int[0, 14]).Array[1, 400];

    public static TheoryData<int> Levels => [.. s_levels.Value.Select(l => l.Id)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_play_keeps_hearts_cells_success_and_the_saved_grid_true(int id)
    {
        LevelConfig level = s_levels.Value.Single(l => l.Id == id);
        int size = level.Answer.Count;
        InputType[] answers = [.. level.Answer.SelectMany(l => l.Line.Take(size).Select(v => v == 1 ? InputType.Square : InputType.Cross))];

        s_plays.Sample(plays => Play(size, answers, level, plays), iter: 30, threads: 1);
    }

    private static void Play(int size, InputType[] answers, LevelConfig level, (int Op, int Line, int Row)[] plays)
    {
        var board = new LevelBoard();
        board.Start(size, answers, new SaveStateData { SaveState = ConfigLine.CopyAll(level.State) }, health: 3, hints: 3, isInGuide: false);
        board.Build();
        bool solved = board.FinishBuild().Has(BoardChangeKind.Solved);
        var random = new Random(plays.Length);
        bool[] resolved = Snapshot(board);
        int health = board.Health;
        foreach ((int op, int l, int r) in plays)
        {
            if (solved)
            {
                break;
            }

            int line = l % size;
            int row = r % size;
            MoveReport report;
            bool bought = false;
            if (board.GameOver)
            {
                if (op != 1)
                {
                    continue;
                }

                board.SetHearts(1);
                bought = true;
                report = board.CheckSuccess();
            }
            else if (op == 0)
            {
                report = board.UseHint(random);
            }
            else
            {
                report = board.Mark(line, row, op < 6 ? InputType.Square : InputType.Cross, MoveSource.Player);
            }

            solved |= report.Has(BoardChangeKind.Solved);
            Assert.True(report.CountOf(BoardChangeKind.HeartLost) <= 1);
            if (report.Outcome == MoveOutcome.Wrong)
            {
                Assert.True(board.InFailedChecking);
                solved |= board.EndWrongMark(line, row).Has(BoardChangeKind.Solved);
            }

            // Hearts never go below 0 and come back only when bought.
            Assert.InRange(board.Health, 0, bought ? 1 : health);
            health = board.Health;

            // A resolved cell stays resolved (and shows the same answer, which never changes).
            bool[] now = Snapshot(board);
            for (int cell = 0; cell < now.Length; cell++)
            {
                Assert.True(now[cell] || !resolved[cell], $"cell {cell} was resolved and is open again");
            }

            resolved = now;

            // A clue is complete exactly when its filled cells are resolved, and the level is
            // solved exactly when every clue is complete.
            foreach (BoardClue clue in board.Lines.Concat(board.Rows))
            {
                int found = Enumerable.Range(0, size).Count(at => board.Answer(clue.LineOf(at), clue.RowOf(at)) == InputType.Square && board.IsResolved(clue.LineOf(at), clue.RowOf(at)));
                Assert.Equal(found == clue.TotalSquares, clue.IsComplete);
            }

            Assert.Equal(board.AllCluesComplete, solved);
            Assert.False(board.InFailedChecking);
        }

        // The saved grid gives back the same board.
        var again = new LevelBoard();
        again.Start(size, answers, new SaveStateData { SaveState = ConfigLine.CopyAll(board.State.SaveState), Mistakes = ConfigLine.CopyAll(board.State.Mistakes) }, board.Health, board.Hints, isInGuide: false);
        Assert.DoesNotContain(BoardChangeKind.CellShown, Kinds(again.Build()));
        Assert.Equal(Snapshot(board), Snapshot(again));
        Assert.Equal(Mistakes(board), Mistakes(again));
        Assert.All(Enumerable.Range(0, size * size).Where(c => board.IsMistake(c / size, c % size)), c => Assert.True(board.IsResolved(c / size, c % size)));
        Assert.Equal(board.Lines.Concat(board.Rows).Select(c => c.IsComplete), again.Lines.Concat(again.Rows).Select(c => c.IsComplete));
        Assert.Equal(solved && board.Health > 0, again.FinishBuild().Has(BoardChangeKind.Solved));
    }

    private static bool[] Snapshot(LevelBoard board) =>
        [.. Enumerable.Range(0, board.Size * board.Size).Select(c => board.IsResolved(c / board.Size, c % board.Size))];

    private static bool[] Mistakes(LevelBoard board) =>
        [.. Enumerable.Range(0, board.Size * board.Size).Select(c => board.IsMistake(c / board.Size, c % board.Size))];

    private static List<BoardChangeKind> Kinds(MoveReport report) => [.. Enumerable.Range(0, report.Count).Select(i => report[i].Kind)];
}
