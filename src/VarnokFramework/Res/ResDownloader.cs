/*
 * Queues download tasks and passes them to WWWDownloader, holding the running one in
 * m_DownloadingTask. Adding a task tries to start one at once; after that, each finish or error
 * callback frees the slot, reports to the task where one matches, and tries the next. Tasks that
 * are no longer wanted are dropped with a failed result when their turn comes.
 */
using Engine.Diagnostics;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>Runs one file download at a time through the web downloader; waiting tasks start newest first.</summary>
public sealed class ResDownloader : TSingleton<ResDownloader>
{
    /// <summary>
    /// Keyed by local path and covers waiting and running tasks, whereas m_WaitDownloadList holds
    /// only those not yet started.
    /// </summary>
    private readonly Dictionary<string, IDownloadTask> m_AllDownloadTaskMap = new(StringComparer.Ordinal);
    private readonly List<IDownloadTask> m_WaitDownloadList = [];
    private IDownloadTask? m_DownloadingTask;

    public void AddDownloadTask(IDownloadTask? task)
    {
        if (task is null)
        {
            return;
        }

        m_AllDownloadTaskMap[task.localResPath] = task;
        m_WaitDownloadList.Add(task);
        TryStartNextTask();
    }

    public bool RemoveDownloadTask(IDownloadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!m_AllDownloadTaskMap.Remove(task.localResPath))
        {
            return false;
        }

        // A running task has already left this list, so only its map entry goes; the transfer
        // itself is not stopped here.
        m_WaitDownloadList.Remove(task);
        return true;
    }

    public bool HasDownloadTask(IDownloadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return m_AllDownloadTaskMap.ContainsKey(task.localResPath);
    }

    private void TryStartNextTask()
    {
        if (m_DownloadingTask is not null)
        {
            return;
        }

        IDownloadTask? next = PopNextTask();
        WWWDownloader? downloader = WWWDownloader.S;
        if (next is null || downloader is null)
        {
            downloader?.Clear();
            return;
        }

        // Set before the downloader is called, because the callbacks find their task through this
        // field.
        m_DownloadingTask = next;
        downloader.AddDownloadTask(next.url, next.localResPath, next.fileSize, OnDownloadProgress, OnDownloadError, OnDownloadFinish, null, next.OnValidCheck, next.logError);
        next.DeleteOldResFile();
    }

    private IDownloadTask? PopNextTask()
    {
        // Walks from the end, so removals do not shift the entries still to be visited. With A, B
        // and C waiting and C unwanted, C gets a failed result, B is returned and A stays.
        for (int i = m_WaitDownloadList.Count - 1; i >= 0; i--)
        {
            IDownloadTask task = m_WaitDownloadList[i];
            if (!task.needDownload)
            {
                m_WaitDownloadList.RemoveAt(i);
                m_AllDownloadTaskMap.Remove(task.localResPath);
                task.OnDownLoadResult(false);
                continue;
            }

            m_WaitDownloadList.RemoveAt(i);
            return task;
        }

        return null;
    }

    private void OnDownloadError(string errorMsg)
    {
        if (m_DownloadingTask is IDownloadTask task)
        {
            Log.i("ResDownloader: Downloading Error:" + errorMsg);
            m_AllDownloadTaskMap.Remove(task.localResPath);
            // The slot is freed before the task is told, so a task added from within that call can
            // start at once; TryStartNextTask below then finds the slot taken and returns.
            m_DownloadingTask = null;
            task.OnDownLoadResult(false);
        }

        TryStartNextTask();
    }

    private void OnDownloadFinish(string fileName, int download, int totalFileLenght)
    {
        if (m_DownloadingTask is not IDownloadTask task)
        {
            EngineLog.Error("ResDownloader: Error, Current Res Begin Download Is Null...");
        }
        else if (fileName != task.localResPath)
        {
            EngineLog.Error("ResDownloader: Error, Not Current Res Begin Download...");
            m_DownloadingTask = null;
        }
        else
        {
            m_AllDownloadTaskMap.Remove(task.localResPath);
            m_DownloadingTask = null;
            task.OnDownLoadResult(true);
        }

        TryStartNextTask();
    }

    /// <summary>
    /// The downloader reports the received size first, while the task takes the total first, hence
    /// the swapped arguments.
    /// </summary>
    private void OnDownloadProgress(int download, int totalFileLenght) => m_DownloadingTask?.SetDownloadProgress(totalFileLenght, download);
}
