/*
 * Checks that FileWriteQueue lets the last write to a path win and carries on after a failure;
 * Write only queues, so Flush has to come before the files are read.
 */
using Nonogram.Testing;
using VarnokFramework;

namespace VarnokFramework.Tests;

public sealed class FileWriteQueueTests
{
    [Fact]
    public void The_last_text_queued_for_a_path_is_what_lands()
    {
        using var t = new TestHost();
        string a = Path.Combine(t.DataDir, "a");
        string b = Path.Combine(t.DataDir, "b");
        for (int i = 0; i < 200; i++)
        {
            FileWriteQueue.Write(a, "a" + i);
            FileWriteQueue.Write(b, "b" + i);
        }

        FileWriteQueue.Flush();
        Assert.False(FileWriteQueue.isBusy);
        Assert.Equal("a199", File.ReadAllText(a));
        Assert.Equal("b199", File.ReadAllText(b));
    }

    [Fact]
    public void A_failed_write_is_logged_on_the_next_frame_and_does_not_stop_the_queue()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string ok = Path.Combine(t.DataDir, "ok");
        // A directory path can't be opened as a file, so this write fails ahead of the good one.
        FileWriteQueue.Write(t.DataDir, "a folder is in the way");
        FileWriteQueue.Write(ok, "written");
        FileWriteQueue.Flush();
        // The error is expected only after a host frame, so Step must precede the log check.
        t.Host.Step();

        Assert.Equal("written", File.ReadAllText(ok));
        Assert.StartsWith("write file error:", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
