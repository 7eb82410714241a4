/*
 * Checks how a record class is kept in an encrypted JSON file: loaded or set to defaults, marked
 * dirty when changed, and written at the end of a frame, on pause or on quit. Most tests create a
 * host, load a handler, change the record, step a frame and then decrypt the file to see what was
 * stored. The failure tests damage the file or its folder and check that nothing readable is lost,
 * that the fault is logged sparingly, and that saving resumes later. A change needs SetDataDirty
 * to be picked up by an ordinary save.
 */
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace VarnokFramework.Tests;

public sealed class DataClassHandlerTests
{
    public sealed class Progress : IDataClass
    {
        public int Level = 1;
        public string Note = "start";
        /// <summary>
        /// Counts the load-finish calls on this instance. InitWithDefaultData leaves it alone, so a
        /// record that went through the load step twice would show 2.
        /// </summary>
        public int Loads;

        public override void InitWithDefaultData()
        {
            Level = 1;
            Note = "start";
        }

        public override void RefreshDataByDay()
        {
        }

        public override void OnDataLoadFinish() => Loads++;
    }

    /// <summary>A record whose load step fails on one saved value, as a programming fault would.</summary>
    public sealed class Fragile : IDataClass
    {
        public int Level = 1;

        public override void InitWithDefaultData() => Level = 1;

        public override void RefreshDataByDay()
        {
        }

        public override void OnDataLoadFinish()
        {
            // The default level is 1, so falling back to defaults gets through this step, while a
            // planted save with level 13 does not.
            if (Level == 13)
            {
                throw new InvalidOperationException("level 13 is not handled");
            }
        }
    }

    private static string FileText<TRecord>(DataClassHandler<TRecord> handler)
        where TRecord : IDataClass, new() =>
        Decrypted(File.ReadAllText(handler.dataFilePath));

    private static string Decrypted(string text) => EncryptUtil.UnAesStr(text, SaveDataConfig.aesKey, SaveDataConfig.aesIV);

    private static bool Written(DataClassHandler<Progress> handler) => File.Exists(handler.dataFilePath);

    private static void Plant<TRecord>(string json)
        where TRecord : IDataClass, new()
    {
        // The handler is created just to learn the path. WriteAllText does not create folders, so
        // the save folder has to exist by this point.
        string path = new DataClassHandler<TRecord>().dataFilePath;
        File.WriteAllText(path, EncryptUtil.AesStr(json, SaveDataConfig.aesKey, SaveDataConfig.aesIV));
    }

    private static DataClassHandler<Progress> Loaded(bool autoSave = true)
    {
        var handler = new DataClassHandler<Progress>();
        // Set before Load, so that defaults marked dirty by the load are written when the first
        // frame ends.
        handler.autoSave = autoSave;
        handler.Load();
        return handler;
    }

    /// <summary>
    /// Save files are named after this hash, so its results must stay the same between runs; a
    /// changed value would leave existing saves unfound. The built-in string.GetHashCode would not
    /// do, as .NET seeds it anew for each process. Results may be negative, and the minus sign is
    /// then part of the file name.
    /// </summary>
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("MainGame.UserData", -663373590)]
    [InlineData("MainGame.GameData", 350535429)]
    [InlineData("", 371857150)]
    public void File_names_are_the_two_accumulator_string_hash(string text, int expected) =>
        Assert.Equal(expected, DataClassHandler<Progress>.StringHash(text));

    [Fact]
    public void A_missing_file_gives_defaults_written_at_the_end_of_the_first_frame()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded();
        // The name hashes the full type name, so moving or renaming a record class points it at a
        // different file.
        string expectedPath = PathHelper.persistentDataPath + "/cache/" + DataClassHandler<Progress>.StringHash(typeof(Progress).FullName!);
        Assert.Equal(expectedPath, handler.dataFilePath);
        Assert.Equal(expectedPath, DataClassHandler<Progress>.GetDataFilePathByType(typeof(Progress)));
        Assert.Equal(1, handler.data!.Loads);
        Assert.True(handler.data.isDirty);
        Assert.False(Written(handler));

        t.Host.Step();

        Assert.False(handler.data.isDirty);
        Assert.Contains("\"Level\":1", FileText(handler), StringComparison.Ordinal);
        // The record is turned into text while it is still marked dirty, so the file says true
        // although the flag is cleared after the write. A loaded record must therefore not trust
        // the stored flag, which the next test checks.
        Assert.Contains("\"isDirty\":true", FileText(handler), StringComparison.Ordinal);
    }

    [Fact]
    public void A_saved_record_comes_back_in_a_new_run()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> first = Loaded();
        first.data!.Level = 7;
        // Text outside ASCII shows that encoding and encryption keep every character through the
        // round trip.
        first.data.Note = "日本 é";
        first.data.SetDataDirty();
        t.Host.Step();

        DataClassHandler<Progress> second = Loaded(autoSave: false);
        Assert.Equal(7, second.data!.Level);
        Assert.Equal("日本 é", second.data.Note);
        Assert.False(second.data.isDirty);
    }

    [Fact]
    public void Only_dirty_records_are_saved_unless_forced()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded(autoSave: false);
        // Defaults start out dirty, so this unforced save writes them and clears the mark.
        // Deleting the file afterwards makes any later write visible.
        handler.Save(false);
        File.Delete(handler.dataFilePath);

        // A change without SetDataDirty waits for a later marked change.
        handler.data!.Level = 2;
        handler.Save(false);
        Assert.False(Written(handler));

        handler.Save(true);
        Assert.Contains("\"Level\":2", FileText(handler), StringComparison.Ordinal);
    }

    [Fact]
    public void Automatic_saving_registers_once_and_saves_on_pause_and_quit()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded();
        // Loaded has already switched saving on. If this second call registered again, the single
        // disable below would leave one registration behind and the step would write the file.
        handler.EnableAutoSave();
        handler.DisableAutoSave();
        handler.data!.Level = 3;
        t.Host.Step();
        Assert.False(Written(handler));

        handler.EnableAutoSave();
        // Coming back from a pause is not a save point; entering one is.
        t.Host.Pause(false);
        Assert.False(Written(handler));
        // Level 3 was set without SetDataDirty, but the defaults were never written, so the record
        // is still dirty from the load and the save takes the new level along.
        t.Host.Pause(true);
        Assert.Contains("\"Level\":3", FileText(handler), StringComparison.Ordinal);

        handler.data.Level = 4;
        // The pause save cleared the mark, so this change must be marked or the quit would not
        // write it.
        handler.data.SetDataDirty();
        t.Host.Quit();
        Assert.Contains("\"Level\":4", FileText(handler), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each text fails in its own way: it is not Base64, it decrypts to JSON that is cut short, it
    /// decrypts to a JSON null that holds no record, or it was encrypted with another key.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "not base64 at all!",
        EncryptUtil.AesStr("{\"Level\":", "crosspixels", "gridsquares"),
        EncryptUtil.AesStr("null", "crosspixels", "gridsquares"),
        EncryptUtil.AesStr("{\"Level\":9}", "otherkeytext", "gridsquares"),
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_save_is_kept_aside_and_the_record_starts_from_defaults(string text)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string path = new DataClassHandler<Progress>().dataFilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        DataClassHandler<Progress> handler = Loaded();

        Assert.Equal(1, handler.data!.Level);
        Assert.Equal(1, handler.data.Loads);
        // The file is set aside next to its old place with a suffix, so the player's data can
        // still be examined while the original name is free for new saves.
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        string line = Assert.Single(log.Errors, e => e.StartsWith("save data load error:", StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(kept), line, StringComparison.Ordinal);

        t.Host.Step();
        Assert.Contains("\"Level\":1", FileText(handler), StringComparison.Ordinal);
        // Writing the defaults in the first frame must not touch the copy that was set aside.
        Assert.Equal(text, File.ReadAllText(kept));
    }

    /// <summary>
    /// An empty file holds nothing worth keeping, so it counts as a warning and not as an error.
    /// The extra frames show that the message is not repeated.
    /// </summary>
    [Fact]
    public void An_empty_save_file_gives_defaults_and_says_so_once()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string path = new DataClassHandler<Progress>().dataFilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");

        DataClassHandler<Progress> handler = Loaded();
        t.Host.StepFrames(3);

        Assert.Equal(1, handler.data!.Level);
        Assert.Empty(log.Errors);
        string line = Assert.Single(log.Texts(Engine.Diagnostics.LogKind.Warning));
        Assert.StartsWith("save data: the save file is empty (" + path + ")", line, StringComparison.Ordinal);
        Assert.Contains("\"Level\":1", FileText(handler), StringComparison.Ordinal);
    }

    /// <summary>
    /// Saves that exist but cannot be opened. The tests run as root, which reads any file whatever
    /// its mode, so the faults are ones root meets too: a folder or a socket under the save's name
    /// gives the same refusal to open as a file without read permission.
    /// </summary>
    public static TheoryData<string> UnopenableSaves => new() { "folder", "socket" };

    /// <summary>
    /// Returns what must stay open for the length of the test: the bound socket, or null for the
    /// folder, which a using declaration accepts. The file inside the folder lets the test see that
    /// its contents were left alone.
    /// </summary>
    private static IDisposable? PlantUnopenable(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
            return null;
        }

        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        return socket;
    }

    [Theory]
    [MemberData(nameof(UnopenableSaves))]
    public void A_save_that_cannot_be_opened_is_kept_said_once_and_never_written_over(string kind)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string path = new DataClassHandler<Progress>().dataFilePath;
        using IDisposable? planted = PlantUnopenable(kind, path);
        var handler = new DataClassHandler<Progress>();
        int faults = 0;
        // Attached before Load, because the load itself is what raises the fault.
        handler.onSaveFault += () => faults++;
        handler.EnableAutoSave();
        handler.Load();

        // Offers 38 marked changes, one per frame, and then a forced save, a pause and a quit.
        // None of these routes may write over the save, and together they may add no second fault
        // or log line.
        for (int level = 2; level < 40; level++)
        {
            handler.data!.Level = level;
            handler.data.SetDataDirty();
            t.Host.Step();
        }

        handler.Save(true);
        t.Host.Pause(true);
        t.Host.Quit();

        Assert.Equal(1, faults);
        Assert.True(handler.saveFaulted);
        string line = Assert.Single(log.Errors);
        Assert.StartsWith("save data load error:", line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
        // Not being able to open a file says nothing about its contents, so it must not be renamed
        // as corrupt, whether it is a file or a folder.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.corrupt-*"));
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(path)!, "*.corrupt-*"));
        if (kind == "folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        }
        else
        {
            // Still the socket: a file written over its name would open.
            Assert.Throws<IOException>(() => File.ReadAllText(path));
        }
    }

    // Makes the save folder unwritable the way root meets it too: a file stands where the folder should be.
    private static void BreakSaveFolder(string folder)
    {
        // Deletes the saves along with the folder. The trailing slash is then trimmed because a
        // file cannot be created under a name that ends in one.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder.TrimEnd('/'), "in the way");
    }

    private static void MendSaveFolder(string folder)
    {
        File.Delete(folder.TrimEnd('/'));
        // The folder comes back empty, so a save file found in it later must come from a new
        // write.
        Directory.CreateDirectory(folder);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_written_is_logged_once_then_counted_each_minute()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var handler = new DataClassHandler<Progress>();
        int faults = 0;
        handler.onSaveFault += () => faults++;
        handler.EnableAutoSave();
        handler.Load();
        // Writes the defaults while the folder still works, so the fault counted below comes from
        // the break and not from the load.
        t.Host.Step();
        BreakSaveFolder(DataClassHandler<Progress>.persistentDataPath4Recorder);

        // 3,000 frames (50 s), each with a change: one line, one notice.
        for (int frame = 0; frame < 3000; frame++)
        {
            handler.data!.Level = 2 + frame;
            handler.data.SetDataDirty();
            t.Host.Step();
        }

        Assert.Equal(1, faults);
        Assert.True(handler.saveFaulted);
        // A failed write leaves the mark in place, so the change is not forgotten.
        Assert.True(handler.data!.isDirty);
        string first = Assert.Single(log.Errors);
        Assert.StartsWith("save data error:", first, StringComparison.Ordinal);
        Assert.Contains("Progress is not being saved", first, StringComparison.Ordinal);

        // Past the minute the repeats are counted in one line.
        for (int frame = 0; frame < 900; frame++)
        {
            handler.data.Level++;
            handler.data.SetDataDirty();
            t.Host.Step();
        }

        Assert.Equal(2, log.Errors.Count());
        // The first failure writes a line and starts the minute. At 60 frames per second, 3600
        // more failures follow before the next line, which makes 3601 in all. The attempts after
        // that, up to 3900, wait for a later line.
        Assert.Contains("(again: 3600 more times since the last line, 3601 in all)", log.Errors.Last(), StringComparison.Ordinal);
        Assert.Equal(1, faults);
    }

    [Fact]
    public void After_a_failed_write_the_next_try_waits_for_a_natural_save_point()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        DataClassHandler<Progress> handler = Loaded();
        t.Host.Step();
        string folder = DataClassHandler<Progress>.persistentDataPath4Recorder;
        BreakSaveFolder(folder);
        handler.data!.Level = 8;
        handler.data.SetDataDirty();
        t.Host.Step();
        Assert.True(handler.saveFaulted);

        // Frames without a change do not try again: after the minute there is nothing to count.
        MendSaveFolder(folder);
        // The record is still dirty and the folder works again, yet 70 s of frames write nothing:
        // a dirty mark left by a failure does not cause a retry by itself.
        t.Host.Advance(70);
        Assert.False(File.Exists(handler.dataFilePath));
        Assert.True(handler.saveFaulted);

        // The next change is a save point; the mended folder takes the record, and that is said.
        handler.data.Note = "again";
        handler.data.SetDataDirty();
        t.Host.Step();
        Assert.False(handler.saveFaulted);
        Assert.Contains("\"Level\":8", FileText(handler), StringComparison.Ordinal);
        // The count of 1 confirms that the idle frames made no hidden attempts.
        Assert.Contains(log.Texts(Engine.Diagnostics.LogKind.Info), l => l.StartsWith("save data: Progress is saved again, after 1 failed writes", StringComparison.Ordinal));
        Assert.Single(log.Errors);

        // Pause is a save point too, with no change since the failure.
        BreakSaveFolder(folder);
        handler.data.Level = 9;
        handler.data.SetDataDirty();
        // This write fails and leaves level 9 unsaved. No further change is marked, so the pause
        // alone has to trigger the next attempt.
        t.Host.Step();
        MendSaveFolder(folder);
        t.Host.Pause(true);
        Assert.Contains("\"Level\":9", FileText(handler), StringComparison.Ordinal);
        Assert.False(handler.data.isDirty);
    }

    [Fact]
    public void A_save_replaces_the_file_rather_than_writing_into_it()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded();
        handler.data!.Level = 5;
        handler.data.SetDataDirty();
        t.Host.Step();

        // A reader that opened the old file keeps seeing all of it: the new save is a new file
        // renamed over the name, never the old one truncated and rewritten.
        using var reader = new FileStream(handler.dataFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        handler.data.Level = 6;
        handler.data.SetDataDirty();
        t.Host.Step();

        // Read after the second save through the handle opened before it. It still gives level 5,
        // while opening by name gives level 6.
        using var old = new StreamReader(reader);
        Assert.Contains("\"Level\":5", Decrypted(old.ReadToEnd()), StringComparison.Ordinal);
        Assert.Contains("\"Level\":6", FileText(handler), StringComparison.Ordinal);
    }

    [Fact]
    public void The_end_of_frame_save_is_in_the_file_when_the_frame_ends()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded();
        for (int level = 2; level < 22; level++)
        {
            handler.data!.Level = level;
            handler.data.SetDataDirty();
            t.Host.Step();
            Assert.False(handler.data.isDirty);
            // Checked straight after the step without waiting, so a write that finished later in
            // the background would fail. The comma ends the number: without it, a search for level
            // 2 would also match 20 or 21.
            Assert.Contains("\"Level\":" + level + ",", FileText(handler), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_failed_write_leaves_the_record_dirty_until_a_write_succeeds()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        DataClassHandler<Progress> handler = Loaded();
        // A folder under the file's name makes the write fail. It is created after the load, so
        // the load itself still finds no save and gives defaults.
        Directory.CreateDirectory(handler.dataFilePath);
        t.Host.Step();
        Assert.True(handler.data!.isDirty);
        Assert.StartsWith("save data error:", Assert.Single(log.Errors), StringComparison.Ordinal);

        // This delete is not recursive and throws if the folder has anything in it, so it also
        // shows that the failed save left nothing inside.
        Directory.Delete(handler.dataFilePath);
        // After a failure the next attempt needs a save point, so the record is marked again
        // although its data has not changed.
        handler.data.SetDataDirty();
        t.Host.Step();
        Assert.False(handler.data.isDirty);
        Assert.Contains("\"Level\":1", FileText(handler), StringComparison.Ordinal);
    }

    /// <summary>
    /// The file decrypts and parses, and the exception comes from the record's own load step. The
    /// handler falls back to dirty defaults and logs the exception's message, but does not rename
    /// the file, because its contents are not at fault.
    /// </summary>
    [Fact]
    public void A_readable_save_whose_load_step_fails_is_not_set_aside_as_unreadable()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        Plant<Fragile>("{\"Level\":13}");

        var handler = new DataClassHandler<Fragile>();
        handler.Load();

        Assert.Equal(1, handler.data!.Level);
        Assert.True(handler.data.isDirty);
        string line = Assert.Single(log.Errors);
        Assert.StartsWith("save data load error:level 13 is not handled", line, StringComparison.Ordinal);
        Assert.DoesNotContain("unreadable", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(DataClassHandler<Fragile>.persistentDataPath4Recorder, "*.corrupt-*"));
    }

    [Fact]
    public void Automatic_saving_asked_for_without_a_frame_loop_stays_off_until_one_runs()
    {
        var handler = new DataClassHandler<Progress>();
        using (var log = new LogCapture())
        {
            // The host has ended: nothing runs frames any more.
            new TestHost().Dispose();
            // The setter reports the refusal with a warning instead of throwing, and the property
            // reads back false, so a caller can tell that nothing was registered.
            handler.autoSave = true;
            Assert.False(handler.autoSave);
            Assert.Equal(["autoSave of Progress stays off: no frame loop is running"], log.Texts(Engine.Diagnostics.LogKind.Warning));
        }

        using var t = new TestHost();
        // The refusal is not remembered: the same handler accepts the setting once a host is
        // running.
        handler.autoSave = true;
        Assert.True(handler.autoSave);
        handler.Load();
        t.Host.Step();
        Assert.True(Written(handler));
    }

    [Fact]
    public void Names_and_folders_can_be_set()
    {
        using var t = new TestHost();
        var handler = new DataClassHandler<Progress>();
        handler.SetFileName("named");
        // Despite the method's name, the text is added after the file name and acts as a suffix:
        // "named" and ".bak" give "named.bak" in the usual folder.
        handler.SetFilePathDir(".bak");
        Assert.Equal(DataClassHandler<Progress>.persistentDataPath4Recorder + "named.bak", handler.dataFilePath);
        Assert.True(Directory.Exists(DataClassHandler<Progress>.persistentDataPath4Recorder));
    }

    [Fact]
    public void ResetAsNew_replaces_the_record_by_a_dirty_default()
    {
        using var t = new TestHost();
        DataClassHandler<Progress> handler = Loaded(autoSave: false);
        handler.data!.Level = 9;
        handler.ResetAsNew();
        Assert.Equal(1, handler.data!.Level);
        Assert.True(handler.data.isDirty);
        // The replacement has gone through the load step once. Running that step again on the old
        // record would have given 2.
        Assert.Equal(1, handler.data.Loads);
    }

    [Fact]
    public void ToString_lists_every_public_field()
    {
        var record = new Progress { Level = 2 };
        // Fields appear in the order they are declared. The dirty flag is not in the list,
        // although it is written to the save file.
        Assert.Equal("[name=Level,value=2][name=Note,value=start][name=Loads,value=0]", record.ToString());
    }
}
