namespace VarnokFramework.Res;

/// <summary>A resource that is downloaded: where it goes, whether it is still wanted, and the download's outcome.</summary>
public interface IDownloadTask
{
    string localResPath { get; }

    bool needDownload { get; }

    string url { get; }

    int fileSize { get; }

    bool logError { get; }

    void SetDownloadProgress(int totalSize, int download);

    void DeleteOldResFile();

    void OnDownLoadResult(bool result);

    bool OnValidCheck(byte[] raw);
}
