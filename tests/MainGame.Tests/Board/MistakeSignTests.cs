/*
 * Checks the record of wrong marks at two levels: on a LevelBoard fed with small drawn pictures,
 * and on the panel through taps. The board keeps a Mistakes grid in its state, next to the
 * resolved cells, so the record has to survive both a pass through JSON and a restart of the game.
 * On the panel the same record decides whether a tile shows its sign, which appears only after the
 * flash has ended.
 */
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using static MainGame.Tests.Board.BoardFixture;

namespace MainGame.Tests.Board;

/// <summary>A cell revealed by a wrong mark keeps a sign, saved with the board.</summary>
public sealed class MistakeSignTests : IDisposable
{
    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void The_board_records_a_mistake_at_the_touch_and_a_restored_board_keeps_it()
    {
        // A # is a filled cell and a dot an empty one, so a square at (0, 2) is wrong and one at
        // (0, 0) is right.
        string[] picture = ["##.#.", ".....", "#####", "#...#", "##..#"];
        LevelBoard board = Started(picture);
        board.Mark(0, 2, InputType.Square, MoveSource.Player);
        // Asked before EndWrongMark, because the record must exist from the touch on.
        Assert.True(board.IsMistake(0, 2));
        board.EndWrongMark(0, 2);
        board.Mark(0, 0, InputType.Square, MoveSource.Player);

        Assert.False(board.IsMistake(0, 0));
        Assert.Equal("00100", string.Concat(board.State.Mistakes[0].Line));

        SaveStateData read = LevelJson.ReadSaveState(LevelJson.ToJson(board.State), "test")!;
        var again = new LevelBoard();
        again.Start(5, Answers(picture), read, 3, 3, false);
        Assert.True(again.IsMistake(0, 2));
        // Number c stands for line c / 5 and row c % 5, so 2 is the cell (0, 2); a count of 1
        // rules out other mistakes.
        Assert.Equal(1, Enumerable.Range(0, 25).Count(c => again.IsMistake(c / 5, c % 5)));
    }

    [Fact]
    public void A_save_from_before_mistakes_were_kept_loads_with_none()
    {
        SaveStateData read = LevelJson.ReadSaveState("""{"SaveState":[{"Line":[1,0]},{"Line":[0,0]}]}""", "test")!;

        Assert.Empty(read.Mistakes);
        var board = new LevelBoard();
        board.Start(2, Answers("#.", ".."), read, 3, 3, false);
        // The grid is still empty here, so the question must be answered with false and not fail
        // on a missing line.
        Assert.False(board.IsMistake(0, 1));
        Assert.True(board.IsResolved(0, 0));

        // The first mistake gives the grid the board's shape.
        board.Mark(1, 1, InputType.Square, MoveSource.Player);
        Assert.Equal(["00", "01"], board.State.Mistakes.Select(l => string.Concat(l.Line)));
    }

    [Fact]
    public void A_wrong_mark_leaves_its_sign_once_the_flash_ends_and_after_a_restart()
    {
        LevelConfig config = m_world.Level(7);
        m_world.Open(7, isContinue: false);
        (int line, int row) = OpenCell(config, 0);
        (int rLine, int rRow) = OpenCell(config, 1);
        m_world.TapCell(line, row);
        // Falls inside the flash and is ignored, which is why the same tap is repeated after it.
        m_world.TapCell(rLine, rRow);
        // A sign not yet created and one that is inactive both count as not shown.
        Assert.False(m_world.Tile(line, row).MistakeSign?.SceneObject.ActiveSelf ?? false);

        m_world.Headless.Advance(1.1);
        m_world.TapCell(rLine, rRow);
        LevelTile wrong = m_world.Tile(line, row);
        Assert.True(wrong.MistakeSign!.SceneObject.ActiveSelf);
        Assert.NotNull(wrong.MistakeSign.Sprite);
        Assert.Null(m_world.Tile(rLine, rRow).MistakeSign);
        m_world.Headless.Step();

        using BoardWorld again = BoardWorld.Restart(m_world);
        again.Open(7, isContinue: true);
        Assert.True(again.Tile(line, row).MistakeSign!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(again.Map.LevelTiles, t => (t.Line, t.Row) != (line, row) && (t.MistakeSign?.SceneObject.ActiveSelf ?? false));

        // A new game of the level starts without it.
        again.Open(7, isContinue: false);
        // The tile still has its sign object from the continued game, so it must be hidden, not
        // absent.
        Assert.False(again.Tile(line, row).MistakeSign!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the live board as well as the answer, so a level must be open; cells already crossed
    /// in empty lines are passed over.
    /// </summary>
    private (int Line, int Row) OpenCell(LevelConfig config, int answer)
    {
        for (int line = 0; line < config.Answer.Count; line++)
        {
            for (int row = 0; row < config.Answer.Count; row++)
            {
                if (config.Answer[line].Line[row] == answer && !m_world.Tile(line, row).BeSure)
                {
                    return (line, row);
                }
            }
        }

        throw new InvalidOperationException("no open cell");
    }
}
