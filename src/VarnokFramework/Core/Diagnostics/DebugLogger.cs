using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Hosting;
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Diagnostics;

/// <summary>
/// Copies the engine log to "outLog.txt" (one frame later, in order) and shows the latest
/// warnings and errors on screen in red, at most 21 lines. Does nothing until
/// <see cref="InitDebuggerLog"/> is called. Main thread only.
/// </summary>
[TComponentSingletonName("[Tools]/DebugLogger")]
public sealed class DebugLogger : TComponentSingleton<DebugLogger>
{
    public const int MAX_SCREEN_LINE = 21;
    public const string LOG_FILE_NAME = "outLog.txt";

    public static readonly int MAX_DUMP_STACK_LINE = 6;

    private static readonly List<string> m_WriteTxt = [];
    private static readonly List<string> m_Lines = [];
    private static readonly UTF8Encoding s_Utf8 = new(false);

    private string m_DumpPath = string.Empty;
    private bool m_Dump2File = true;
    private bool m_Dump2Screen = true;
    private string m_Outpath = string.Empty;
    private bool m_Listening;
    private bool m_WriteFailing;
    private DiagnosticLines? m_Screen;

    /// <summary>The lines shown on screen, oldest first.</summary>
    public static IReadOnlyList<string> screenLines => m_Lines;

    /// <summary>Lines still waiting to be appended to the file.</summary>
    public static int pendingLineCount => m_WriteTxt.Count;

    public string outPath => m_Outpath;

    /// <summary>Starts the file copy and the screen list; an empty folder means the persistent data folder.</summary>
    public void InitDebuggerLog(string? dumpPath, bool dump2File, bool dump2Screen)
    {
        Log.i("Init[DebugLogger]");
        m_DumpPath = string.IsNullOrEmpty(dumpPath) ? Application.PersistentDataPath : dumpPath;
        m_Dump2File = dump2File;
        m_Dump2Screen = dump2Screen;
        m_Outpath = Path.Combine(m_DumpPath, LOG_FILE_NAME);
        Log.i("日志记录文件：" + m_Outpath);
        if (dump2File)
        {
            DeleteOldFile();
        }

        if (!dump2File && !dump2Screen)
        {
            StopListening();
            return;
        }

        if (!m_Listening)
        {
            m_Listening = true;
            EngineLog.MessageReceived += OnLogMessage;
        }

        if (dump2Screen && m_Screen is null)
        {
            m_Screen = SceneObject.AddComponent<DiagnosticLines>();
            m_Screen.Lines = () => m_Dump2Screen ? m_Lines : [];
        }
    }

    /// <summary>Writes the caller's stack, up to five frames, as three warnings.</summary>
    public static void DumpStack()
    {
        var trace = new StackTrace(true);
        var text = new StringBuilder();
        for (int i = 1; i < MAX_DUMP_STACK_LINE && i < trace.FrameCount; i++)
        {
            StackFrame? frame = trace.GetFrame(i);
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}() :[{2}]\n", frame?.GetFileName(), (frame is null ? null : DiagnosticMethodInfo.Create(frame))?.Name, frame?.GetFileLineNumber());
        }

        if (text.Length > 0)
        {
            Log.w("********** BEGIN STACK **********");
            Log.w(text.ToString());
            Log.w("**********  END STACK **********");
        }
    }

    /// <summary>Lines waiting for the file are written in the next frame; with none, no frame is needed.</summary>
    protected override double NextWork => m_Dump2File && m_WriteTxt.Count > 0 ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        if (m_Dump2File && m_WriteTxt.Count > 0)
        {
            WritePending();
        }
    }

    protected override void OnAppQuit()
    {
        if (m_Dump2File && m_WriteTxt.Count > 0)
        {
            WritePending();
        }

        StopListening();
    }

    protected override void OnDestroy() => StopListening();

    private void OnLogMessage(LogEntry entry)
    {
        // Only kept when there is a file to drain them into, so a screen-only logger cannot grow without end.
        if (m_Dump2File)
        {
            m_WriteTxt.Add(entry.Text);
        }

        if (entry.Kind is LogKind.Error or LogKind.Warning or LogKind.Exception)
        {
            AddScreenLine(entry.Text);
            AddScreenLine(entry.StackText);
        }
    }

    private static void AddScreenLine(string line)
    {
        if (m_Lines.Count >= MAX_SCREEN_LINE)
        {
            m_Lines.RemoveAt(0);
        }

        m_Lines.Add(line);
    }

    private void WritePending()
    {
        int written = 0;
        int count = m_WriteTxt.Count;
        try
        {
            using var writer = new StreamWriter(m_Outpath, append: true, s_Utf8);
            for (; written < count; written++)
            {
                writer.Write(m_WriteTxt[written]);
                writer.Write('\n');
                writer.Flush();
            }

            m_WriteFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Reported once per failing spell; the lines stay pending and are tried next frame.
            if (!m_WriteFailing)
            {
                m_WriteFailing = true;
                EngineLog.Error("DebugLogger could not append to " + m_Outpath + ": " + ex.Message);
            }
        }
        finally
        {
            m_WriteTxt.RemoveRange(0, written);
        }
    }

    private void DeleteOldFile()
    {
        try
        {
            File.Delete(m_Outpath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("DebugLogger could not delete " + m_Outpath + ": " + ex.Message);
        }
    }

    private void StopListening()
    {
        if (m_Listening)
        {
            m_Listening = false;
            EngineLog.MessageReceived -= OnLogMessage;
        }
    }
}
