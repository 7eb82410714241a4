using System.Text.Json.Nodes;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.UI;
using VarnokFramework.Utils;

namespace App.Tests;

/// <summary>A level's finish cut short after any of its two writes, and the game started again over what it left.</summary>
public sealed class LevelFinishTests : IDisposable
{
    private const string ProgressFile = "-663373590";
    private const string BoardFile = "350535429";

    private readonly LogCapture m_log = new(quiet: true);

    public void Dispose() => m_log.Dispose();

    // The finish writes the board record first and the advance second. A failed write stands for a
    // kill just before it: the board's failing leaves neither written, the advance's only the board.
    [Theory]
    [InlineData(BoardFile, true)]
    [InlineData(ProgressFile, false)]
    public void A_finish_cut_before_either_write_restarts_on_the_level_both_records_agree_on(string failing, bool boardKept)
    {
        using var run = new GameRun();
        SaveDataMgr.S.GetUserData().CurrentLevel = 2;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        run.Host.Step();
        run.Restart();
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        run.TapOn(board.SquareSwitch!);

        // Every filled cell but one, written at the end of each frame.
        LevelTile[] filled = [.. board.CurrentMap!.LevelTiles.Where(t => t.AnswerType == InputType.Square)];
        foreach (LevelTile tile in filled[..^1])
        {
            run.TapOn(tile);
        }

        run.Host.Step();
        string cache = Path.Combine(run.DataDir, "data", "cache");
        string blocked = Path.Combine(cache, failing);
        byte[] before = File.ReadAllBytes(blocked);
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);

        run.TapOn(filled[^1]);
        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null, 2));
        run.Host.StepFrames(3);
        Assert.Equal(3, SaveDataMgr.S.GetUserData().CurrentLevel);
        if (failing == BoardFile)
        {
            // The advance waits for the board record: neither is written.
            Assert.Equal(2, (int)Saved(cache, ProgressFile)["CurrentLevel"]!);
        }
        else
        {
            Assert.False((bool)Saved(cache, BoardFile)["HasSaveData"]!);
        }

        Directory.Delete(blocked);
        File.WriteAllBytes(blocked, before);
        run.Kill();

        AbstractPanel enter = run.Find(UIID.EnterPanel)!;
        string group = boardKept ? "ContinueGame" : "NewGame";
        Assert.True(enter.SceneObject.Find(group)!.ActiveSelf);
        Assert.Equal("Level 2", enter.SceneObject.Find(boardKept ? "ContinueGame/ContinueBtn/Level" : "NewGame/Level")!.GetComponent<Text>()!.Value);
        run.Tap(UIID.EnterPanel, boardKept ? "ContinueGame/ContinueBtn" : "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(2, board.LevelConfig!.Id);
        LevelTile last = board.CurrentMap!.LevelTiles.Single(t => t.Line == filled[^1].Line && t.Row == filled[^1].Row);
        Assert.False(last.BeSure);
        Assert.Equal(boardKept, board.CurrentMap.LevelTiles.Count(t => t.AnswerType == InputType.Square && t.BeSure) == filled.Length - 1);
    }

    private static JsonObject Saved(string cache, string file) =>
        JsonNode.Parse(EncryptUtil.UnAesStr(File.ReadAllText(Path.Combine(cache, file)), SaveDataConfig.aesKey, SaveDataConfig.aesIV))!.AsObject();
}
