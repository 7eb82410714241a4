/*
 * Checks that settings survive on disk and that trouble with their file neither throws nor
 * destroys what it held. Changes stay in memory until Save, a flush or the end of a frame writes
 * them, and holds can put that off. The tests therefore open a second SettingsStore on the same
 * path to see what was really written. Content that cannot be parsed is moved aside, whereas a
 * file that cannot be opened stays where it is. Tests without a TestHost share the m_dir field,
 * which Dispose removes.
 */
using Engine.Storage;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case gets its own folder. It
    /// is not created here, which is why Dispose first checks that it exists.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(m_dir, "config", "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Fact]
    public void TypedValuesSurviveAReopenAndKeepTheirKind()
    {
        // Neither folder above the file exists yet, so Save has to create them.
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 12);
        store.SetFloat("volume", 0.25f);
        store.SetString("lang", "日本語 and ñ");
        store.Save();

        var reopened = new SettingsStore(FilePath);
        Assert.Equal(12, reopened.GetInt("level"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("日本語 and ñ", reopened.GetString("lang"));

        // A key read as another kind gives the default, as a missing key does.
        Assert.Equal(-1, reopened.GetInt("lang", -1));
        // The key "level" holds the int 12, which is not turned into text.
        Assert.Equal("none", reopened.GetString("level", "none"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        Assert.True(reopened.HasKey("volume"));

        // A deletion is a change like any other and reaches the file through the Save that
        // follows.
        reopened.DeleteKey("volume");
        reopened.Save();
        Assert.False(new SettingsStore(FilePath).HasKey("volume"));
    }

    /// <summary>
    /// A valid file maps each key to one object naming its kind, such as {"level": {"int": 3}}. The
    /// rows break this in turn: bad syntax, a list at the top, a bare value, an unknown kind, a
    /// value of the wrong type, a null string, a repeated key and a repeated kind.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": 3}")]
    [InlineData("{\"level\": {\"double\": 3}}")]
    [InlineData("{\"level\": {\"int\": \"three\"}}")]
    [InlineData("{\"level\": {\"string\": null}}")]
    [InlineData("{\"lang\": {\"string\": \"en\"}, \"a\": {\"int\": 1}, \"a\": {\"int\": 2}}")]
    [InlineData("{\"a\": {\"int\": 1, \"int\": 2}}")]
    public void AnUnreadableFileIsSetAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var capture = new LogCapture();

        var store = new SettingsStore(FilePath);
        // The store starts empty even when part of the file was sound, as in the row with a valid
        // "lang" beside a repeated "a".
        Assert.Equal(0, store.GetInt("level"));

        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        // The copy set aside must match the old file exactly, so a user's settings can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(capture.Errors, e => e.Contains(FilePath, StringComparison.Ordinal) && e.Contains(kept, StringComparison.Ordinal));

        // The store goes on working and writes a fresh file.
        store.SetInt("level", 4);
        store.Save();
        Assert.Equal(4, new SettingsStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void ChangesAreWrittenAtTheEndOfTheFrameWithNoTemporaryFileLeft()
    {
        using var t = new TestHost();
        t.World.Settings.SetString("name", "value");
        // Setting a value does not touch the disk; the write comes with the step below.
        Assert.False(File.Exists(t.Folders.SettingsFile));

        t.Host.Step();
        Assert.True(File.Exists(t.Folders.SettingsFile));
        Assert.Equal("value", new SettingsStore(t.Folders.SettingsFile).GetString("name"));
        // Exactly one entry in the folder means the write left no helper file next to the
        // settings.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(t.Folders.SettingsFile)!));
    }

    /// <summary>
    /// The ways a hold can stop mattering: it is released, or the program quits, pauses or is
    /// disposed while the hold is still in force.
    /// </summary>
    public enum HeldEnd
    {
        Released,
        Quit,
        Pause,
        Dispose,
    }

    [Theory]
    [InlineData(HeldEnd.Released)]
    [InlineData(HeldEnd.Quit)]
    [InlineData(HeldEnd.Pause)]
    [InlineData(HeldEnd.Dispose)]
    public void HeldChangesKeepTheLastWrittenFileUntilOneWriteAfterTheHoldOrAtQuitAndPause(HeldEnd end)
    {
        // There is no using declaration because one case disposes the inner host itself. The
        // finally block cleans up in every case, so disposing after that must also work.
        var t = new TestHost();
        try
        {
            SettingsStore store = t.World.Settings;
            store.SetString("kept", "before");
            // Puts a known file on disk before the hold, so the test can tell old content from
            // new.
            store.Save();

            store.HoldWrites();
            store.SetString("kept", "after");
            store.SetInt("level", 3);
            // Under a hold even an explicit Save must leave the file alone, as must the two frame
            // ends that follow.
            store.Save();
            t.Host.Step();
            t.Host.Step();

            // What the earlier write kept is still the file, whole.
            Assert.True(store.WritesHeld);
            var onDisk = new SettingsStore(t.Folders.SettingsFile);
            // The 0 is the default for a missing key: "level" was set during the hold and has not
            // reached the file.
            Assert.Equal(("before", 0), (onDisk.GetString("kept"), onDisk.GetInt("level")));

            switch (end)
            {
                case HeldEnd.Released:
                    store.ReleaseWrites();
                    Assert.False(store.WritesHeld);
                    // After the release, the end of an ordinary frame is enough to write the
                    // changes; no further Save is called.
                    t.Host.Step();
                    break;
                case HeldEnd.Quit:
                    // The hold has not been released here. Quitting writes regardless, since the
                    // changes would otherwise be lost with the process.
                    t.World.SendQuit();
                    break;
                case HeldEnd.Pause:
                    t.World.SendPause(true);
                    break;
                case HeldEnd.Dispose:
                    t.Host.Dispose();
                    break;
            }

            var after = new SettingsStore(t.Folders.SettingsFile);
            Assert.Equal(("after", 3), (after.GetString("kept"), after.GetInt("level")));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(t.Folders.SettingsFile)!));
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void HoldsNestAndTheLastReleaseLetsTheNextFlushWrite()
    {
        var store = new SettingsStore(FilePath);
        store.HoldWrites();
        store.HoldWrites();
        store.SetInt("level", 5);
        // Two holds were taken and one is given back, so the flush below still may not write.
        store.ReleaseWrites();
        store.FlushIfDirty();
        Assert.False(File.Exists(FilePath));

        store.ReleaseWrites();
        // This is one release more than there were holds. It must be harmless and must not leave
        // the store counting below zero.
        store.ReleaseWrites();
        Assert.False(store.WritesHeld);
        store.FlushIfDirty();
        Assert.Equal(5, new SettingsStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void MutatedFilesAreReadOrSetAsideNeverThrown()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        List<byte[]> samples = SettingsSamples.Write(FilePath);
        using var quiet = new LogCapture();

        Fuzz.Run(samples, 3000, 10, input =>
        {
            // Each input replaces the settings file, and the store made next reads it. An
            // exception from opening or reading would fail the run.
            File.WriteAllBytes(FilePath, input);
            SettingsSamples.Read(new SettingsStore(FilePath));
            string[] kept = Directory.GetFiles(folder, "settings.json.corrupt-*");

            // Either read as it stands or moved aside whole.
            if (File.Exists(FilePath))
            {
                // A file still in place was accepted, so no copy may exist as well; the input ends
                // up in one place or the other.
                Assert.Empty(kept);
            }
            else
            {
                // The copy must equal the input byte for byte. It is then deleted, because a
                // leftover would break the single-copy check for a later input.
                Assert.Equal(input, File.ReadAllBytes(Assert.Single(kept)));
                File.Delete(kept[0]);
            }
        });
    }
    /// <summary>
    /// Settings files that exist but cannot be opened. The tests run as root, which reads any file
    /// whatever its mode, so the faults are ones root meets too: a folder or a socket under the
    /// file's name is refused as a file without read permission is.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("socket")]
    public void AFileThatCannotBeOpenedIsKeptSaidOnceAndNeverWrittenOver(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using System.Net.Sockets.Socket? socket = kind == "socket"
            ? new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified)
            : null;
        // Either branch puts something at the settings path that cannot be read as a file: a
        // folder, or the entry that binding a Unix socket creates.
        if (socket is null)
        {
            Directory.CreateDirectory(FilePath);
        }
        else
        {
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(FilePath));
        }

        using var capture = new LogCapture();
        var store = new SettingsStore(FilePath);
        // Fifty changes, each with its own flush, and a final Save must together produce one error
        // line, not one for each attempt.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("level", i);
            store.FlushIfDirty();
        }

        store.Save();

        // The store keeps working in memory, so the last value set, 49, can be read although
        // nothing was saved.
        Assert.Equal(49, store.GetInt("level"));
        string line = Assert.Single(capture.Errors);
        Assert.Contains("cannot be opened", line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
        // Nothing is set aside, because content that could not be read cannot be judged corrupt.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!, "*.corrupt-*"));
        // Reading still fails in the way that belongs to each kind, which shows that the folder or
        // socket was not replaced by a new file.
        Assert.Throws(kind == "socket" ? typeof(IOException) : typeof(UnauthorizedAccessException), () => File.ReadAllText(FilePath));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsLoggedOnceThenCountedAndTriedAgainAfterTheNextChange()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(m_dir);

        // A file where the settings folder should be: no write can succeed, as root too.
        File.WriteAllText(folder, "in the way");
        // The store reads time through this variable, so the test moves the clock itself and over
        // a minute passes without waiting.
        double now = 0;
        using var capture = new LogCapture();
        var store = new SettingsStore(FilePath, () => now);

        // This is 300 failed writes within 5 seconds of test time, of which the first alone is
        // logged.
        for (int frame = 0; frame < 300; frame++)
        {
            store.SetInt("frame", frame);
            store.FlushIfDirty();
            now += 1.0 / 60;
        }

        string first = Assert.Single(capture.Errors);
        Assert.StartsWith($"Settings could not be written to '{FilePath}'", first, StringComparison.Ordinal);

        // Frames without a change do not try again; the next change after the minute is counted.
        for (int frame = 0; frame < 4000; frame++)
        {
            store.FlushIfDirty();
            now += 1.0 / 60;
        }

        Assert.Single(capture.Errors);
        store.SetInt("frame", 1000);
        store.FlushIfDirty();
        Assert.Equal(2, capture.Errors.Count());
        // The first failure was logged by itself. The other 299 from the loop and the one just now
        // make 300 more, hence 301 in all.
        Assert.Contains("(again: 300 more times since the last line, 301 in all)", capture.Errors.Last(), StringComparison.Ordinal);

        // Once the folder can be written, the next save writes everything and says so.
        File.Delete(folder);
        // A failed write is not retried by a flush until something changes, so even with the way
        // clear no file appears. Save tries regardless.
        store.FlushIfDirty();
        Assert.False(File.Exists(FilePath));
        store.Save();
        Assert.Equal(1000, new SettingsStore(FilePath).GetInt("frame"));
        // Recovery is logged as information with the total of failures, so the log shows when the
        // trouble ended.
        Assert.Contains(capture.Texts(Engine.Diagnostics.LogKind.Info), l => l.Contains("again, after 301 failed writes", StringComparison.Ordinal));
    }
}
