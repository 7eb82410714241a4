using System.Collections;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Requests;
using VarnokFramework.Loop;
using VarnokFramework.Net;

namespace VarnokFramework.Res;

/// <summary>
/// Downloads one file at a time into memory, then, on a worker thread, checks it and writes it to
/// a temporary file beside its destination, which replaces the destination in one rename: a
/// download that fails leaves the file already there untouched. A download during which no byte
/// arrives for more than <see cref="TIME_OUT"/> whole seconds of <see cref="NetConfig.clock"/>
/// fails with "TimeOut". Events are handled in the next frame step.
/// </summary>
[TComponentSingletonName("[Tools]/WWWDownloader")]
public sealed class WWWDownloader : TComponentSingleton<WWWDownloader>
{
    public const int TIME_OUT = 10;

    /// <summary>The largest file taken, in bytes.</summary>
    public const int MAX_FILE_BYTES = 256 << 20;

    /// <summary>The ending of the temporary file a download is written to before it replaces its destination.</summary>
    public const string TEMP_SUFFIX = ".download";

    private string m_Uri = string.Empty;
    private string m_SaveFile = string.Empty;
    private bool m_IsDownloading;
    private string m_EventMsg = string.Empty;
    private readonly Stack<DownloadEvent> m_Event = new();
    private Action<string, int, int>? m_OnFinished;
    private Action<string>? m_OnError;
    private Action<int, int>? m_OnProgress;
    private Action<int>? m_OnDownloadBegin;
    private Func<byte[], bool>? m_OnValidCheck;
    private WebRequest? m_WWW;
    private float m_PreSize;
    private long m_PreBytes;
    private Task<string?>? m_SaveTask;
    private long m_LastChangeTime;
    private int m_FileSize;
    private bool m_LogError;
    private Routine? m_Routine;

    public enum DownloadEvent
    {
        Begin = 0,
        Error = 1,
        Progress = 2,
        Downloaded = 3,
        Finish = 4,
        DownloadOrExit = 5,
    }

    public float alreadyDownloadProgress => m_WWW?.Progress ?? 0f;

    public int alreadyDownloadSize => (int)(alreadyDownloadProgress * m_FileSize);

    /// <summary>The bytes of the running download read so far, also for a reply without a length.</summary>
    public long alreadyDownloadBytes => m_WWW?.BytesReceived ?? 0;

    public string targetFile => m_SaveFile;

    /// <summary>True from the start of a download until its file is written (or it failed).</summary>
    public bool isDownloading => m_IsDownloading || m_SaveTask is not null;

    /// <summary>The clock in whole seconds.</summary>
    public static long currentTimeTick => NetConfig.clock.GetLocalNow().Ticks / 10_000_000;

    public bool AddDownloadTask(string uri, string localPath, int fileSize, Action<int, int>? onProgress, Action<string>? onError,
        Action<string, int, int>? onFinshed, Action<int>? onBegin, Func<byte[], bool>? validChecker, bool logError)
    {
        if (isDownloading)
        {
            EngineLog.Error("HttpDownloaderMgr is busy!");
            return false;
        }

        if (string.IsNullOrEmpty(uri))
        {
            EngineLog.Error("uri is empty");
            return false;
        }

        if (string.IsNullOrEmpty(localPath))
        {
            EngineLog.Error("LocalPath is empty");
            return false;
        }

        if (onError is null || onFinshed is null)
        {
            EngineLog.Error("onError & onFinshed should not be null!");
            return false;
        }

        Clear();
        m_Uri = uri;
        m_SaveFile = localPath;
        m_FileSize = fileSize;
        m_OnProgress = onProgress;
        m_OnError = onError;
        m_OnFinished = onFinshed;
        m_OnDownloadBegin = onBegin;
        m_OnValidCheck = validChecker;
        m_LogError = logError;
        m_IsDownloading = true;
        m_PreSize = 0f;
        m_PreBytes = 0;
        m_LastChangeTime = currentTimeTick;
        m_Routine = StartRoutine(DownloadRoutine());
        return true;
    }

    public void Clear()
    {
        if (isDownloading)
        {
            return;
        }

        if (m_Routine is not null)
        {
            StopRoutine(m_Routine);
            m_Routine = null;
        }

        m_WWW?.Dispose();
        m_WWW = null;
        m_PreSize = 0f;
        m_PreBytes = 0;
        m_LastChangeTime = currentTimeTick;
        m_Event.Clear();
        m_OnFinished = null;
        m_OnError = null;
        m_OnProgress = null;
        m_OnDownloadBegin = null;
        m_OnValidCheck = null;
    }

    protected override double NextWork => m_IsDownloading || m_Event.Count > 0 ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        TakeSaveResult();
        ProcessEvents();
        if (!m_IsDownloading)
        {
            return;
        }

        // A reply without a length (chunked or compressed) shows no progress: arriving bytes are
        // the sign of life, so a slow download that is still coming is not cut off.
        float progress = m_WWW?.Progress ?? 0f;
        long bytes = m_WWW?.BytesReceived ?? 0;
        if (progress != m_PreSize || bytes != m_PreBytes)
        {
            bool moved = progress != m_PreSize;
            m_PreSize = progress;
            m_PreBytes = bytes;
            m_LastChangeTime = currentTimeTick;
            if (moved)
            {
                m_OnProgress?.Invoke(alreadyDownloadSize, m_FileSize);
            }
        }
        else if (currentTimeTick - m_LastChangeTime > TIME_OUT)
        {
            RaiseEvent(DownloadEvent.Error, "TimeOut");
        }
    }

    private IEnumerator DownloadRoutine()
    {
        WebRequest request = WebRequest.Get(m_Uri);
        request.MaxResponseBytes = MAX_FILE_BYTES;
        m_WWW = request.Send();
        yield return request;
        if (m_WWW != request)
        {
            yield break;
        }

        if (request.Error is string error)
        {
            string message = string.Empty;
            if (m_LogError)
            {
                message = string.Format(System.Globalization.CultureInfo.InvariantCulture, "WWWDownload :{0}, WWW Errors:{1}", m_Uri, error);
                EngineLog.Error(message);
            }
            else
            {
                Log.w("download failed:" + error + ",url=" + NetHelper.SafeUrl(m_Uri));
            }

            RaiseEvent(DownloadEvent.Error, message);
            m_IsDownloading = false;
        }
        else if (request.IsDone)
        {
            RaiseEvent(DownloadEvent.Downloaded, string.Empty);
        }
        else
        {
            string message = m_LogError ? "WWWDownloader WWW Not Done! Url:" + m_Uri : string.Empty;
            if (m_LogError)
            {
                EngineLog.Error(message);
            }

            RaiseEvent(DownloadEvent.Error, message);
            m_IsDownloading = false;
        }
    }

    private void RaiseEvent(DownloadEvent e, string msg)
    {
        m_EventMsg = msg;
        m_Event.Push(e);
    }

    private void ProcessEvents()
    {
        if (m_Event.Count == 0)
        {
            return;
        }

        DownloadEvent e = m_Event.Pop();
        m_Event.Clear();
        switch (e)
        {
            case DownloadEvent.Error:
                {
                    m_IsDownloading = false;
                    Action<string>? onError = m_OnError;
                    string msg = m_EventMsg;
                    Clear();
                    onError?.Invoke(msg);
                    break;
                }

            case DownloadEvent.Finish:
                {
                    Action<string, int, int>? onFinished = m_OnFinished;
                    string file = m_SaveFile;
                    Clear();
                    onFinished?.Invoke(file, 0, 0);
                    break;
                }

            case DownloadEvent.Downloaded:
                SaveFile();
                break;
        }
    }

    private void SaveFile()
    {
        if (m_WWW is null)
        {
            RaiseEvent(DownloadEvent.Error, "SavaFileFromMemory Error");
            return;
        }

        m_IsDownloading = false;
        byte[] bytes = m_WWW.Bytes ?? [];
        Func<byte[], bool>? check = m_OnValidCheck;
        string target = m_SaveFile;

        // A large file's digest and write take many frames' time: they run on a worker, and the
        // frame step picks the outcome up (TakeSaveResult).
        m_SaveTask = Task.Run(() => CheckAndWrite(bytes, check, target));
    }

    /// <summary>Raises the event of a finished save; the save's own log lines are written here, on the main thread.</summary>
    private void TakeSaveResult()
    {
        if (m_SaveTask is not { IsCompleted: true } task)
        {
            return;
        }

        m_SaveTask = null;
        string? fault = task.IsCompletedSuccessfully ? task.Result : "## Write WWW Download Data in File Error:" + m_SaveFile;
        RaiseEvent(fault is null ? DownloadEvent.Finish : DownloadEvent.Error, fault ?? string.Empty);
    }

    /// <summary>Null when the bytes passed the check and now stand at <paramref name="target"/>; otherwise the error message.</summary>
    private static string? CheckAndWrite(byte[] bytes, Func<byte[], bool>? check, string target)
    {
        if (check is not null && !check(bytes))
        {
            return "Raw Data Invalid.";
        }

        string temp = target + TEMP_SUFFIX;
        try
        {
            int slash = target.LastIndexOf('/');
            if (slash > 0)
            {
                Directory.CreateDirectory(target[..slash]);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // One rename: a reader sees the old file or the new one, never neither.
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(ex.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The temporary file is overwritten by the next download of this file.
            }

            return "## Write WWW Download Data in File Error:" + target;
        }
    }
}
