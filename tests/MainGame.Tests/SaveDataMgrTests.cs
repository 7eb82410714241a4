/*
 * Drives SaveDataMgr against the save folder of a TestHost and checks the files it leaves. The
 * user record lies in cache/-663373590 and the game record in cache/350535429, each as
 * AES-encrypted JSON. A test changes a record, calls SetDataDirty and reaches a save point (the
 * end of a frame, a pause or a quit), then reads the file back through SavedJson. Tests that plant
 * files do so before ResetInstance, so that the new manager finds them.
 */
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace MainGame.Tests;

public sealed class SaveDataMgrTests
{
    /// <summary>
    /// Decrypts and parses the file itself, so checks made through it see what is on disk and not
    /// the manager's memory. It throws if the file is missing.
    /// </summary>
    private static JsonObject SavedJson(string fileName) =>
        JsonNode.Parse(EncryptUtil.UnAesStr(File.ReadAllText(PathHelper.persistentDataPath + "/cache/" + fileName), SaveDataConfig.aesKey, SaveDataConfig.aesIV))!.AsObject();

    [Fact]
    public void A_first_start_has_default_records_written_at_the_end_of_the_first_frame()
    {
        using var t = new TestHost();
        SaveDataMgr mgr = SaveDataMgr.ResetInstance();
        UserData user = mgr.GetUserData();
        GameData game = mgr.GetGameData();
        Assert.Equal(1, user.CurrentLevel);
        Assert.Equal((false, 3, 3, ""), (game.HasSaveData, game.Health, game.HintNums, game.GameState));
        // The defaults exist in memory already, but nothing is written until the frame ends.
        Assert.False(File.Exists(PathHelper.persistentDataPath + "/cache/-663373590"));

        t.Host.Step();

        // The full set of keys is checked, so a renamed or added member fails. Ordinal order puts
        // capitals first, hence isDirty at the end.
        Assert.Equal(["CurrentLevel", "isDirty"], SavedJson("-663373590").Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(["GameState", "HasSaveData", "Health", "HintNums", "Level", "isDirty"], SavedJson("350535429").Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(1, (int)SavedJson("-663373590")["CurrentLevel"]!);
    }

    [Fact]
    public void A_level_in_progress_survives_a_restart()
    {
        using var t = new TestHost();
        // The board is JSON kept as a string inside the record's JSON, so its quotes must survive
        // escaping and encryption.
        const string state = "{\"SaveState\":[{\"Line\":[1,0,0,0,0]},{\"Line\":[0,0,0,0,0]},{\"Line\":[0,0,0,0,0]},{\"Line\":[0,0,0,0,0]},{\"Line\":[0,0,0,0,0]}]}";
        SaveDataMgr mgr = SaveDataMgr.ResetInstance();
        GameData game = mgr.GetGameData();
        game.HasSaveData = true;
        // Zero differs from the default of 3, so the check after the restart shows that a stored 0
        // is not taken for a missing value.
        game.Health = 0;
        game.HintNums = 2;
        game.GameState = state;
        game.SetDataDirty();
        mgr.GetUserData().CurrentLevel = 12;
        mgr.GetUserData().SetDataDirty();
        t.Host.Step();
        t.Host.Dispose();

        // A new host on the same folders and a new manager, so the values below can only come from
        // the files.
        using var again = new HeadlessHost(t.Folders);
        SaveDataMgr next = SaveDataMgr.ResetInstance();
        GameData read = next.GetGameData();
        Assert.Equal((true, 0, 2, state), (read.HasSaveData, read.Health, read.HintNums, read.GameState));
        Assert.Equal(12, next.GetUserData().CurrentLevel);
        // isDirty is one of the saved keys, yet a record just read must not count as changed.
        Assert.False(read.isDirty);
    }

    [Fact]
    public void A_null_board_state_in_a_save_reads_as_the_empty_default()
    {
        using var t = new TestHost();
        string folder = PathHelper.persistentDataPath + "/cache/";
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "350535429", EncryptUtil.AesStr("{\"HasSaveData\":true,\"Health\":2,\"HintNums\":1,\"GameState\":null}", SaveDataConfig.aesKey, SaveDataConfig.aesIV));

        GameData game = SaveDataMgr.ResetInstance().GetGameData();
        // Only the null member falls back to its default; the values beside it are kept.
        Assert.Equal((true, 2, 1, ""), (game.HasSaveData, game.Health, game.HintNums, game.GameState));
    }

    /// <summary>
    /// Each case gives the progress file's text, the board file's text and whether the board may be
    /// continued.
    /// </summary>
    public static TheoryData<string, string, bool> BoardsAndLevels => new()
    {
        // The board's own level, and an older save that does not name it: continued.
        { Progress(17), Board(17), true },
        { Progress(5), """{"HasSaveData":true,"Health":2,"HintNums":1,"GameState":"x"}""", true },

        // A board of another level, as a damaged progress record (read as level 1) or a cut finish leaves it: dropped.
        { "not a save", Board(17), false },
        { Progress(18), Board(17), false },
    };

    [Theory]
    [MemberData(nameof(BoardsAndLevels))]
    public void A_saved_board_is_offered_only_to_the_level_it_belongs_to(string progress, string board, bool continued)
    {
        using var t = new TestHost();
        string folder = PathHelper.persistentDataPath + "/cache/";
        Directory.CreateDirectory(folder);
        // Both records are planted, because the decision compares the board's Level with the
        // user's CurrentLevel.
        File.WriteAllText(folder + "-663373590", EncryptUtil.AesStr(progress, SaveDataConfig.aesKey, SaveDataConfig.aesIV));
        File.WriteAllText(folder + "350535429", EncryptUtil.AesStr(board, SaveDataConfig.aesKey, SaveDataConfig.aesIV));

        using var log = new LogCapture();
        SaveDataMgr mgr = SaveDataMgr.ResetInstance();
        GameData game = mgr.GetGameData();

        Assert.Equal(continued, game.HasSaveData);
        // The planted boards have 2 hearts, so 3 means that the record went back to its defaults.
        Assert.Equal(continued ? 2 : 3, game.Health);
        // The warning is expected exactly when the board is dropped, and both dropped cases use a
        // board of level 17.
        Assert.Equal(!continued, log.Texts(LogKind.Warning).Any(l => l.Contains("the saved board is of level 17", StringComparison.Ordinal)));
        t.Host.Step();
        // The drop must reach the file as well, or the same stale board would be met again at the
        // next start.
        Assert.Equal(continued, (bool)SavedJson("350535429")["HasSaveData"]!);
    }

    [Fact]
    public void A_finish_writes_the_board_record_before_the_advance_and_holds_the_advance_while_that_write_fails()
    {
        using var t = new TestHost();
        SaveDataMgr mgr = SaveDataMgr.ResetInstance();
        // Puts a consistent starting point on disk: progress at level 4 with a saved board of
        // level 4.
        mgr.GetUserData().CurrentLevel = 4;
        mgr.GetUserData().SetDataDirty();
        mgr.GetGameData().HasSaveData = true;
        mgr.GetGameData().Level = 4;
        mgr.GetGameData().SetDataDirty();
        t.Host.Step();

        // The board record cannot be written (its name is taken by a folder).
        string boardFile = PathHelper.persistentDataPath + "/cache/350535429";
        byte[] before = File.ReadAllBytes(boardFile);
        File.Delete(boardFile);
        Directory.CreateDirectory(boardFile);
        // Takes up the errors logged by the failing writes.
        using (new LogCapture())
        {
            mgr.FinishLevel(5);
            // Several frames pass, so the advance must be held back at each save point and not
            // just at the first.
            t.Host.StepFrames(3);
        }

        // Memory already has level 5 while the file still says 4. Writing the advance first could
        // leave progress 5 beside an unfinished board of level 4 if the game stopped in between.
        Assert.Equal(5, mgr.GetUserData().CurrentLevel);
        Assert.Equal(4, (int)SavedJson("-663373590")["CurrentLevel"]!);

        Directory.Delete(boardFile);
        t.Host.Pause(true);   // the next save point after the fault retries the write
        // Once the folder is gone, a single pause must write both records: the cleared board and
        // then the level it was holding back.
        Assert.False((bool)SavedJson("350535429")["HasSaveData"]!);
        Assert.Equal(5, (int)SavedJson("-663373590")["CurrentLevel"]!);
        Assert.NotEqual(before, File.ReadAllBytes(boardFile));
    }

    [Fact]
    public void A_change_reaches_the_file_on_pause_and_on_quit()
    {
        using var t = new TestHost();
        SaveDataMgr mgr = SaveDataMgr.ResetInstance();
        t.Host.Step();

        mgr.GetGameData().Health = 2;
        mgr.GetGameData().SetDataDirty();
        // No frame is stepped after the change, so the pause itself has to write it; the quit
        // below is checked the same way.
        t.Host.Pause(true);
        Assert.Equal(2, (int)SavedJson("350535429")["Health"]!);

        mgr.GetUserData().CurrentLevel = 4;
        mgr.GetUserData().SetDataDirty();
        t.Host.Quit();
        Assert.Equal(4, (int)SavedJson("-663373590")["CurrentLevel"]!);
    }

    /// <summary>
    /// A progress record with only the level in it; the text is encrypted by the test that plants
    /// it.
    /// </summary>
    private static string Progress(int level) => $$"""{"CurrentLevel":{{level}}}""";

    /// <summary>
    /// A saved board that names its level. Its hearts and hints differ from the defaults of 3, so a
    /// kept board can be told from a reset one.
    /// </summary>
    private static string Board(int level) => $$"""{"HasSaveData":true,"Health":2,"HintNums":1,"GameState":"x","Level":{{level}}}""";
}
