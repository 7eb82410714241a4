/*
 * Checks the log copier, the stack dump, the stopwatch and the memory monitor against a headless
 * test host. Log calls feed the logger, which queues lines for its file and keeps recent ones for
 * the screen; stepping the host by a frame writes the file and draws the text. Tests therefore log
 * first, step, and only then look at the file, the draw commands or the captured log. The logger
 * and the monitor are reached through singletons, and each test gets its own host and log capture.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Nonogram.Testing;
using VarnokFramework.Core.Diagnostics;

namespace VarnokFramework.Tests.Core;

public sealed class DiagnosticsTests : IDisposable
{
    private readonly TestHost m_Host = new();
    private readonly LogCapture m_Log = new();

    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards. The host goes first, so the
    /// capture still listens while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        m_Host.Dispose();
        m_Log.Dispose();
    }

    /// <summary>
    /// Text drawn in the latest frame, in drawing order. Commands do not pile up across frames,
    /// which lets a test show that a readout has vanished.
    /// </summary>
    private List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (DrawCommand c in m_Host.Host.Display.Commands)
        {
            if (c.Kind == DrawCommandKind.Text)
            {
                texts.Add(c.Text!);
            }
        }

        return texts;
    }

    [Fact]
    public void FileCopyReplacesTheOldFileAndGetsEveryLineOneFrameLater()
    {
        string file = Path.Combine(m_Host.Folders.PersistentData, "outLog.txt");
        Directory.CreateDirectory(m_Host.Folders.PersistentData);
        File.WriteAllText(file, "old run\n");
        DebugLogger logger = DebugLogger.S!;
        logger.InitDebuggerLog("", true, false);
        Assert.Equal(file, logger.outPath);
        // Initialising deletes the old run's file; the new one appears only once a frame has lines
        // to write.
        Assert.False(File.Exists(file));
        Assert.Contains("日志记录文件：" + file, m_Log.Texts(LogKind.Info));

        Log.i("info line");
        Log.w("warning line");
        // Logging only queues. Nothing touches the disk until the host steps.
        Assert.False(File.Exists(file));
        m_Host.Host.Step();
        // The exact comparison also shows that the path announcement, logged during
        // initialisation, is not copied into the file.
        Assert.Equal(["info line", "warning line"], File.ReadAllLines(file));
    }

    [Fact]
    public void AFailedAppendKeepsTheLinesForTheNextFrame()
    {
        // The folder is deliberately not created, so each append fails until the test makes it.
        string folder = Path.Combine(m_Host.DataDir, "logs");
        DebugLogger logger = DebugLogger.S!;
        logger.InitDebuggerLog(folder, true, false);
        Log.i("kept");
        m_Host.Host.Step();
        m_Host.Host.Step();
        // Two frames failed but only one error may appear; repeating it each frame would flood the
        // log.
        Assert.Single(m_Log.Errors, e => e.StartsWith("DebugLogger could not append to", StringComparison.Ordinal));
        Directory.CreateDirectory(folder);
        m_Host.Host.Step();
        string[] lines = File.ReadAllLines(Path.Combine(folder, "outLog.txt"));
        // The kept line must come first. The check leaves room for anything logged after it.
        Assert.Equal("kept", lines[0]);
        Assert.Equal(0, DebugLogger.pendingLineCount);
    }

    [Fact]
    public void ScreenShowsTheLast21WarningAndStackLinesInRed()
    {
        DebugLogger.S!.InitDebuggerLog(m_Host.DataDir, false, true);
        for (int i = 0; i < 30; i++)
        {
            Log.w("warning " + i);
        }

        Log.i("not shown");
        m_Host.Host.Step();
        // Each warning adds its text and a stack line, empty here, so 30 warnings make 60 lines
        // and the last 21 stay. Index 20 is the stack line of warning 29, index 19 its text, index
        // 1 the text of warning 20, and index 0 the leftover stack line of warning 19.
        Assert.Equal(21, DebugLogger.screenLines.Count);
        Assert.Equal("warning 29", DebugLogger.screenLines[^2]);
        Assert.Equal(string.Empty, DebugLogger.screenLines[^1]);
        Assert.Equal(string.Empty, DebugLogger.screenLines[0]);
        Assert.Equal("warning 20", DebugLogger.screenLines[1]);
        List<string> drawn = DrawnTexts();
        Assert.Equal(DebugLogger.screenLines, drawn);
        foreach (DrawCommand c in m_Host.Host.Display.Commands)
        {
            Assert.Equal(Color.Red, c.Color);
        }

        // With the file copy off nothing may queue up, or the queue would grow for the whole run.
        Assert.Equal(0, DebugLogger.pendingLineCount);
    }

    [Fact]
    public void QuitWritesWhatIsPendingAndStopsListening()
    {
        DebugLogger logger = DebugLogger.S!;
        logger.InitDebuggerLog(m_Host.DataDir, true, false);
        Log.e("last words");
        // Quitting writes the queue without waiting for a frame and detaches the logger, so the
        // later error never reaches the file.
        m_Host.Host.Quit();
        Log.e("after quit");
        m_Host.Host.Step();
        Assert.Equal(["last words"], File.ReadAllLines(logger.outPath));
    }

    [Fact]
    public void DumpStackWritesTheCallersFramesAsThreeWarnings()
    {
        DebugLogger.DumpStack();
        string[] warnings = [.. m_Log.Texts(LogKind.Warning)];
        Assert.Equal(3, warnings.Length);
        Assert.Equal("********** BEGIN STACK **********", warnings[0]);
        // The dump must contain the calling method's own frame, so the test looks for its own
        // name.
        Assert.Contains(nameof(DumpStackWritesTheCallersFramesAsThreeWarnings) + "() :[", warnings[1], StringComparison.Ordinal);
        Assert.Equal("**********  END STACK **********", warnings[2]);
    }

    [Fact]
    public void ShowCostTimeLogsTheTagAndTheSeconds()
    {
        var watch = new TimeDebugger();
        watch.StartRecord();
        watch.ShowCostTime("init framework");
        string line = Assert.Single(m_Log.Texts(LogKind.Info));
        Assert.StartsWith("init framework cost:", line, StringComparison.Ordinal);
        // The text after the tag has to parse as a plain number under the invariant culture. The
        // range is wide because only the unit and sign matter, not the speed.
        Assert.True(double.TryParse(line["init framework cost:".Length..], System.Globalization.CultureInfo.InvariantCulture, out double seconds));
        Assert.InRange(seconds, 0, 60);
    }

    [Fact]
    public void MemoryAlarmsFireOncePerCrossing()
    {
        MemoryMgr mgr = MemoryMgr.S!;
        mgr.Init();
        // Limits this low are exceeded by any running process, so all four flags go up at once.
        mgr.maxMemoryUse = 1;
        mgr.maxHeapMemoryUse = 0;
        mgr.MonitorMemorySize();
        mgr.MonitorMemorySize();
        Assert.True(MemoryMgr.isFreeMemory && MemoryMgr.isFreeMemory2 && MemoryMgr.isFreeHeapMemory && MemoryMgr.isFreeHeapMemory2);
        // Monitoring ran twice above the limit, yet one alarm per kind is allowed.
        Assert.Single(m_Log.Errors, e => e.StartsWith("总内存超标告警 ！当前总内存使用量： ", StringComparison.Ordinal) && e.EndsWith('M'));
        Assert.Single(m_Log.Errors, e => e.StartsWith("堆内存超标告警 ！当前堆内存使用量： ", StringComparison.Ordinal));

        // Falling below the limit clears the flags, which arms the alarm for the next crossing.
        mgr.maxMemoryUse = int.MaxValue / 2;
        mgr.maxHeapMemoryUse = int.MaxValue / 2;
        mgr.MonitorMemorySize();
        Assert.False(MemoryMgr.isFreeMemory || MemoryMgr.isFreeMemory2 || MemoryMgr.isFreeHeapMemory || MemoryMgr.isFreeHeapMemory2);
        mgr.maxMemoryUse = 1;
        mgr.MonitorMemorySize();
        // Only the total limit is lowered again, so its alarm count rises from one to two.
        Assert.Equal(2, m_Log.Errors.Count(e => e.StartsWith("总内存超标告警", StringComparison.Ordinal)));
        Assert.Contains("InitMrmoryMgr", m_Log.Texts(LogKind.Info));
    }

    [Fact]
    public void MemoryReadoutShowsOnlyWhenSwitchedOn()
    {
        MemoryMgr mgr = MemoryMgr.S!;
        mgr.resStats = new Stats();
        mgr.displayOnGUI = true;
        m_Host.Host.Step();
        List<string> drawn = DrawnTexts();
        Assert.Equal(3, drawn.Count);
        Assert.Matches(@"^Reserved：[\d.]+M, TotalAllocated:[\d.]+M$", drawn[0]);
        Assert.Matches(@"^Heap：[\d.]+M, HeadUsed:[\d.]+M$", drawn[1]);
        Assert.Equal("ResLoader:3, Res:2, AB:1", drawn[2]);

        // Switched off again, the readout's component stays but draws nothing.
        mgr.displayOnGUI = false;
        m_Host.Host.Step();
        Assert.Empty(DrawnTexts());
        Assert.Equal(1f, MemoryMgr.ByteToM(1048576));
    }

    /// <summary>
    /// Three different counts, so a readout that mixed up their order would fail.
    /// </summary>
    private sealed class Stats : IMemoryResStats
    {
        public int resLoaderCount => 3;

        public int resCount => 2;

        public int assetBundleCount => 1;
    }
}
