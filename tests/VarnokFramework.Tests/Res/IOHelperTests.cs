/*
 * Checks IOHelper's file and folder calls on a real disk, where results come back as true, false
 * or null and failures go to the log instead of being thrown.
 */
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

public sealed class IOHelperTests
{
    [Fact]
    public void Whole_file_writes_replace_and_deletes_report_whether_there_was_a_file()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "f.txt");
        Assert.True(IOHelper.WriteFile(path, "a longer first text"));
        // The shorter text shows that the old content is cut off: merely writing over it would
        // leave "shortger first text".
        Assert.True(IOHelper.WriteFile(path, "short"));
        Assert.Equal("short", IOHelper.ReadFile(path));
        Assert.True(IOHelper.WriteFile(path, [1, 2, 3]));
        Assert.Equal([1, 2, 3], IOHelper.ReadFileBytes(path));
        // The written file must be the only one in the folder, so no temporary file may stay
        // behind.
        Assert.Equal([path], Directory.GetFiles(t.DataDir));

        Assert.True(IOHelper.DeleteFile(path));
        Assert.False(IOHelper.DeleteFile(path));
        Assert.False(IOHelper.IsFileExist(path));
    }

    [Fact]
    public void CheckDir_creates_only_when_asked()
    {
        using var t = new TestHost();
        string dir = Path.Combine(t.DataDir, "d");
        Assert.False(IOHelper.CheckDir(dir, false));
        Assert.True(IOHelper.CheckDir(dir, true));
        Assert.True(IOHelper.CheckDir(dir, false));
    }

    [Fact]
    public void Failures_are_logged_not_thrown()
    {
        using var t = new TestHost();
        using var log = new LogCapture();

        // A folder where the file should go.
        Assert.False(IOHelper.WriteFile(t.DataDir, "x"));
        Assert.Null(IOHelper.ReadFile(""));
        Assert.Null(IOHelper.ReadFileBytes(null));

        // Requires exactly three errors in call order; an empty path and a null path give the same
        // message.
        Assert.Collection(log.Errors,
            e => Assert.StartsWith("write file error:", e, StringComparison.Ordinal),
            e => Assert.Equal("read file error: is null", e),
            e => Assert.Equal("read file error: is null", e));
    }
}
