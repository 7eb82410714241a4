using Engine.Storage;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class AtomicFileTests
{
    public static TheoryData<string> Touches => ["write", "read", "settings"];

    [Theory]
    [MemberData(nameof(Touches))]
    public void TemporaryFilesOfDeadWritersGoWhenTheTargetIsNextTouched(string touch)
    {
        using var t = new TestHost();
        string folder = Path.Combine(t.DataDir, "cfg");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, "{}");

        // What writers leave when killed between creating and renaming their temporary file: a
        // process number that no process has, and our own number from before this process began.
        string killed = Plant(folder, "settings.json", int.MaxValue, 1, DateTime.UtcNow);
        string reused = Plant(folder, "settings.json", Environment.ProcessId, 1, DateTime.UtcNow.AddDays(-1));

        // A write of this process now in progress, another target's and a stranger's file stay.
        string live = Plant(folder, "settings.json", Environment.ProcessId, 2, DateTime.UtcNow);
        string otherTarget = Plant(folder, "other.json", int.MaxValue, 1, DateTime.UtcNow);
        string stranger = Path.Combine(folder, ".settings.json.backup.tmp");
        File.WriteAllText(stranger, "mine");

        switch (touch)
        {
            case "write":
                AtomicFile.WriteAllText(path, "{}", durable: true);
                break;
            case "read":
                Assert.Equal("{}", AtomicFile.ReadAllText(path));
                break;
            default:
                Assert.False(new SettingsStore(path).HasKey("x"));
                break;
        }

        Assert.False(File.Exists(killed));
        Assert.False(File.Exists(reused));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(otherTarget));
        Assert.True(File.Exists(stranger));
        Assert.Equal("{}", File.ReadAllText(path));
    }

    private static string Plant(string folder, string target, int processId, int threadId, DateTime writtenUtc)
    {
        string temp = Path.Combine(folder, $".{target}.{processId}.{threadId}.tmp");
        File.WriteAllText(temp, "{\"half\":");
        File.SetLastWriteTimeUtc(temp, writtenUtc);
        return temp;
    }
}
