using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>
/// A file downloaded by the resource downloader to a local path; set up by the hot-update handler
/// through <see cref="SetUpdateInfo"/>. A file already at the path is replaced only by a download
/// that arrived whole and passed its check.
/// </summary>
public sealed class HotUpdateRes : AbstractRes, IDownloadTask
{
    public const string PREFIX_KEY = "HotUpdateRes:";

    private string m_Url = string.Empty;
    private int m_TotalSize = 1;
    private int m_DownloadSize;
    private string m_LocalPath = string.Empty;
    private int m_FileSize;
    private Func<byte[], bool>? m_Checker;

    public string localResPath => m_LocalPath;

    public bool needDownload => refCount > 0;

    public string url => m_Url;

    public int fileSize => m_FileSize;

    public bool logError => false;

    public static HotUpdateRes Allocate(string name)
    {
        HotUpdateRes res = ObjectPool<HotUpdateRes>.S.Allocate()!;
        res.name = name;
        return res;
    }

    public override void Recycle2Cache() => ObjectPool<HotUpdateRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        base.OnCacheReset();
        m_LocalPath = string.Empty;
        m_Url = string.Empty;
        m_Checker = null;
    }

    public void SetUpdateInfo(string localPath, string url, int fileSize, Func<byte[], bool>? checker)
    {
        m_LocalPath = localPath ?? string.Empty;
        m_Url = url ?? string.Empty;
        m_FileSize = fileSize;
        m_Checker = checker;
    }

    public override float CalculateProgress() => (float)m_DownloadSize / m_TotalSize;

    public override void LoadAsync()
    {
        if (!CheckLoadAble() || m_Url.Length == 0 || m_LocalPath.Length == 0)
        {
            return;
        }

        DoLoadWork();
    }

    public void SetDownloadProgress(int totalSize, int download)
    {
        m_TotalSize = totalSize + 1;
        m_DownloadSize = download;
    }

    public void DeleteOldResFile()
    {
    }

    public void OnDownLoadResult(bool result)
    {
        if (!result)
        {
            OnResLoadFailed();
        }
        else if (refCount > 0)
        {
            resState = eResState.kReady;
        }
        else
        {
            resState = eResState.kWaiting;
        }
    }

    public bool OnValidCheck(byte[] raw) => m_Checker is null || m_Checker(raw);

    protected override void OnReleaseRes() => ResDownloader.S.RemoveDownloadTask(this);

    private void DoLoadWork()
    {
        resState = eResState.kLoading;
        m_TotalSize = 1;
        m_DownloadSize = 0;

        // The file already there stays until a checked download replaces it: a failed download
        // must not take away what an earlier update installed.
        ResDownloader.S.AddDownloadTask(this);
    }
}
