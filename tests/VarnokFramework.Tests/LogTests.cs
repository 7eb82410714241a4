/*
 * Checks that Log.Level decides which messages are written and that a blocked message is never
 * converted to text. The level is static and shared, so both tests save it and put it back in a
 * finally block, even when an assertion fails.
 */
using Engine.Diagnostics;
using Nonogram.Testing;

namespace VarnokFramework.Tests;

public sealed class LogTests
{
    /// <summary>
    /// A message that counts its ToString calls, making a needless conversion visible.
    /// </summary>
    private sealed class Counting
    {
        public int Conversions { get; private set; }

        public override string ToString()
        {
            Conversions++;
            return "counted";
        }
    }

    [Theory]
    [InlineData(Log.LogLevel.None, "")]
    [InlineData(Log.LogLevel.Exception, "x")]
    [InlineData(Log.LogLevel.Error, "ex")]
    [InlineData(Log.LogLevel.Warning, "wex")]
    [InlineData(Log.LogLevel.Normal, "iwex")]
    [InlineData(Log.LogLevel.Max, "iwex")]
    public void TheLevelDecidesWhatGetsThrough(Log.LogLevel level, string expected)
    {
        Log.LogLevel old = Log.Level;
        using var capture = new LogCapture();
        try
        {
            Log.Level = level;
            Log.i("info");
            Log.w("warning");
            Log.e("error");
            Log.e(new InvalidOperationException("exception"));
        }
        finally
        {
            Log.Level = old;
        }

        // Spells the captured entries as one letter each, in writing order, so "wex" means that
        // only the info message was held back.
        string written = string.Concat(capture.Entries.Select(e => e.Kind switch
        {
            LogKind.Info => "i",
            LogKind.Warning => "w",
            LogKind.Error => "e",
            _ => "x",
        }));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void AMessageIsTurnedIntoTextOnlyWhenItPasses()
    {
        Log.LogLevel old = Log.Level;
        using var capture = new LogCapture();
        var message = new Counting();
        try
        {
            Log.Level = Log.LogLevel.Warning;
            Log.i(message);
            // Info is below the Warning level, so the message must be dropped before ToString is
            // called.
            Assert.Equal(0, message.Conversions);
            Log.w(message);
            Assert.Equal(1, message.Conversions);
        }
        finally
        {
            Log.Level = old;
        }

        Assert.Equal(["counted"], capture.Texts(LogKind.Warning));
    }
}
