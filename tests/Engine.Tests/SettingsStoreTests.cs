using Engine.Platform;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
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
        Assert.Equal("none", reopened.GetString("level", "none"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        Assert.True(reopened.HasKey("volume"));

        reopened.DeleteKey("volume");
        reopened.Save();
        Assert.False(new SettingsStore(FilePath).HasKey("volume"));
    }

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
        Assert.Equal(0, store.GetInt("level"));

        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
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
        Assert.False(File.Exists(t.Folders.SettingsFile));

        t.Host.Step();
        Assert.True(File.Exists(t.Folders.SettingsFile));
        Assert.Equal("value", new SettingsStore(t.Folders.SettingsFile).GetString("name"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(t.Folders.SettingsFile)!));
    }

    [Fact]
    public void MutatedFilesAreReadOrSetAsideNeverThrown()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        List<byte[]> samples = SettingsSamples.Write(FilePath);
        using var quiet = new LogCapture();

        Fuzz.Run(samples, 3000, 10, input =>
        {
            File.WriteAllBytes(FilePath, input);
            SettingsSamples.Read(new SettingsStore(FilePath));
            string[] kept = Directory.GetFiles(folder, "settings.json.corrupt-*");

            // Either read as it stands or moved aside whole.
            if (File.Exists(FilePath))
            {
                Assert.Empty(kept);
            }
            else
            {
                Assert.Equal(input, File.ReadAllBytes(Assert.Single(kept)));
                File.Delete(kept[0]);
            }
        });
    }
}
