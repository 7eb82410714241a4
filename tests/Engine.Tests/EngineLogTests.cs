/*
 * Checks how log entries travel from the place that logs them to the listeners of a static event.
 * An entry logged on the main thread arrives at once, while one from another thread waits for the
 * next host step and then arrives on the main thread. The event outlives a single test, so each
 * handler added here is removed in a finally block, and each LogCapture is disposed with its test.
 */
using Engine.Diagnostics;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class EngineLogTests
{
    [Fact]
    public void EntriesFromOtherThreadsReachListenersOnTheMainThreadInTheNextFrame()
    {
        using var t = new TestHost();
        var seenOn = new List<(string Text, int Thread)>();
        using var capture = new LogCapture();
        void Listener(LogEntry e) => seenOn.Add((e.Text, Environment.CurrentManagedThreadId));
        EngineLog.MessageReceived += Listener;
        try
        {
            var worker = new Thread(() => EngineLog.Warning("from the worker"));
            worker.Start();
            // Join ensures the worker has logged before the main thread does, so the order
            // asserted below comes from the dispatch and not from a race.
            worker.Join();
            EngineLog.Error("from the main thread");
            Assert.Equal(["from the main thread"], seenOn.Select(s => s.Text));

            t.Host.Step();
            Assert.Equal(["from the main thread", "from the worker"], seenOn.Select(s => s.Text));
            Assert.All(seenOn, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
        }
        finally
        {
            EngineLog.MessageReceived -= Listener;
        }
    }

    [Fact]
    public void ExceptionsCarryTheirStackAndABrokenListenerDoesNotSilenceTheOthers()
    {
        using var t = new TestHost();
        static void Broken(LogEntry e) => throw new InvalidOperationException("listener broke");

        // The broken listener comes first, so the capture after it shows the dispatch went on.
        EngineLog.MessageReceived += Broken;
        using var capture = new LogCapture();
        try
        {
            try
            {
                // The exception has to be really thrown, since one that is only constructed
                // carries no stack for the last assertion to find.
                throw new FormatException("bad input");
            }
            catch (FormatException ex)
            {
                EngineLog.Exception(ex);
            }
        }
        finally
        {
            EngineLog.MessageReceived -= Broken;
        }

        // Single also shows that the listener's own InvalidOperationException did not reach the
        // capture as a second entry.
        LogEntry entry = Assert.Single(capture.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Equal("FormatException: bad input", entry.Text);
        Assert.Contains(nameof(ExceptionsCarryTheirStackAndABrokenListenerDoesNotSilenceTheOthers), entry.StackText, StringComparison.Ordinal);
    }
}
