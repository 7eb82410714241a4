using System.IO.Compression;
using Engine.Diagnostics;
using Engine.Frame;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// Extracts zip archives on worker threads and reports progress and the end on the main thread.
/// Entries that would land outside the target folder (absolute paths, "..", links) are refused.
/// Extraction goes into a fresh sibling folder that replaces the target folder only when every
/// entry is out, so a cut extraction leaves the old content in use.
/// </summary>
[TComponentSingletonName("[Tools]/ZipMgr")]
public sealed class ZipMgr : TComponentSingleton<ZipMgr>
{
    private readonly List<ZipWorker> m_ZipWorkerList = [];

    public int workerCount => m_ZipWorkerList.Count;

    public void UnZip(string zipFilePath, string outDirPath, Action<string, string>? finished, Action<string, string, string>? error, Action<string, string, float>? progress)
    {
        var worker = new ZipWorker(zipFilePath, outDirPath, finished, error, progress);
        worker.Start();
        m_ZipWorkerList.Add(worker);
    }

    /// <summary>Extractions report from their threads; they are looked at in every frame while any runs.</summary>
    protected override double NextWork => m_ZipWorkerList.Count > 0 ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        for (int i = m_ZipWorkerList.Count - 1; i >= 0; i--)
        {
            ZipWorker worker = m_ZipWorkerList[i];
            if (worker.Step())
            {
                m_ZipWorkerList.RemoveAt(i);
            }
        }
    }

    /// <summary>One extraction on its own thread; its counters are single values the main thread reads.</summary>
    public sealed class ZipWorker
    {
        private readonly string m_ZipFilePath;
        private readonly string m_OutDirPath;
        private Action<string, string>? m_OnZipFinished;
        private Action<string, string, string>? m_OnZipError;
        private Action<string, string, float>? m_OnZipProgress;
        private Thread? m_Thread;
        private volatile bool m_IsFinish;
        private volatile bool m_IsError;
        private volatile string m_ErrorMsg = string.Empty;
        private long m_FileTotalCount;
        private long m_FileCompletedCount;
        private long m_CurFileProcessByteCount;
        private long m_CurFileTotalByteCount;

        public ZipWorker(string zipFilePath, string outDirPath, Action<string, string>? finished, Action<string, string, string>? error, Action<string, string, float>? progress)
        {
            m_ZipFilePath = zipFilePath;
            m_OutDirPath = outDirPath;
            m_OnZipFinished = finished;
            m_OnZipError = error;
            m_OnZipProgress = progress;
        }

        public bool isFinish => m_IsFinish;

        /// <summary>From 0 to 1: bytes of the one entry of a single-entry archive, else completed entries.</summary>
        public float progress
        {
            get
            {
                long total = Interlocked.Read(ref m_FileTotalCount);
                if (total == 1)
                {
                    long processed = Interlocked.Read(ref m_CurFileProcessByteCount);
                    long target = Interlocked.Read(ref m_CurFileTotalByteCount);
                    return processed == 0 && target != 0 ? 0f : target == 0 ? 1f : (float)processed / target;
                }

                long completed = Interlocked.Read(ref m_FileCompletedCount);
                return completed == 0 && total != 0 ? 0f : total == 0 ? 1f : (float)completed / total;
            }
        }

        /// <summary>The entry's path below the target folder, or null when it would leave it (absolute, "..", a drive, a link).</summary>
        public static string? SafeEntryPath(ZipArchiveEntry entry)
        {
            ArgumentNullException.ThrowIfNull(entry);
            string name = entry.FullName.Replace('\\', '/');
            const int UnixFileType = 0xF000 << 16, UnixLink = 0xA000 << 16;
            if ((entry.ExternalAttributes & UnixFileType) == UnixLink)
            {
                return null;
            }

            if (name.Length == 0 || name.StartsWith('/') || name.Contains(':', StringComparison.Ordinal))
            {
                return null;
            }

            foreach (string segment in name.Split('/'))
            {
                if (segment is ".." or ".")
                {
                    return null;
                }
            }

            return name;
        }

        public void Start()
        {
            m_Thread = new Thread(Run) { IsBackground = true, Name = "unzip" };
            m_Thread.Start();
        }

        /// <summary>Reports to the callables on the main thread; after the end, once, and forgets them. True once the worker has ended and reported.</summary>
        public bool Step()
        {
            // The finish flag is read first: the worker sets it after the error state, so a
            // finished worker is never taken for a successful one.
            bool finished = m_IsFinish;
            if (m_IsError)
            {
                Action<string, string, string>? error = m_OnZipError;
                Forget();
                error?.Invoke(m_ZipFilePath, m_OutDirPath, m_ErrorMsg);
                return finished;
            }

            m_OnZipProgress?.Invoke(m_ZipFilePath, m_OutDirPath, progress);
            if (finished)
            {
                Action<string, string>? onFinished = m_OnZipFinished;
                Forget();
                onFinished?.Invoke(m_ZipFilePath, m_OutDirPath);
            }

            return finished;
        }

        /// <summary>Extracts on the calling thread (the worker's).</summary>
        public void Run()
        {
            string target = m_OutDirPath.TrimEnd('/', '\\');
            string fresh = target + ".unzip-" + Guid.NewGuid().ToString("N");
            try
            {
                using (ZipArchive archive = ZipFile.OpenRead(m_ZipFilePath))
                {
                    Interlocked.Exchange(ref m_FileTotalCount, archive.Entries.Count);
                }

                using (ZipArchive archive = ZipFile.OpenRead(m_ZipFilePath))
                {
                    string root = Path.GetFullPath(fresh) + Path.DirectorySeparatorChar;
                    Directory.CreateDirectory(fresh);
                    foreach (ZipArchiveEntry entry in archive.Entries)
                    {
                        string? relative = SafeEntryPath(entry);
                        string full = relative is null ? string.Empty : Path.GetFullPath(Path.Combine(fresh, relative));
                        if (relative is null || !full.StartsWith(root, StringComparison.Ordinal))
                        {
                            throw new InvalidDataException("zip entry '" + entry.FullName + "' of " + m_ZipFilePath + " leaves its folder");
                        }

                        Extract(entry, full, relative.EndsWith('/'));
                        Interlocked.Increment(ref m_FileCompletedCount);
                    }
                }

                Swap(fresh, target);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                EngineLog.Error("unzip " + m_ZipFilePath + ":" + ex.Message);
                TryDelete(fresh);
                m_ErrorMsg = ex.Message;
                m_IsError = true;
            }
            finally
            {
                m_IsFinish = true;
            }
        }

        private void Extract(ZipArchiveEntry entry, string full, bool isFolder)
        {
            if (isFolder)
            {
                Directory.CreateDirectory(full);
                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Interlocked.Exchange(ref m_CurFileProcessByteCount, 0);
            Interlocked.Exchange(ref m_CurFileTotalByteCount, entry.Length);
            using Stream from = entry.Open();
            using FileStream to = File.Create(full);
            byte[] buffer = new byte[81920];
            int read;
            long processed = 0;
            while ((read = from.Read(buffer)) > 0)
            {
                to.Write(buffer, 0, read);
                processed += read;
                Interlocked.Exchange(ref m_CurFileProcessByteCount, processed);
                if (entry.Length <= 0)
                {
                    Interlocked.Exchange(ref m_CurFileTotalByteCount, processed);
                }
            }
        }

        private static void Swap(string fresh, string target)
        {
            string old = target + ".old-" + Guid.NewGuid().ToString("N");
            if (Directory.Exists(target))
            {
                Directory.Move(target, old);
            }

            Directory.Move(fresh, target);
            TryDelete(old);
        }

        private static void TryDelete(string folder)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("could not remove " + folder + ":" + ex.Message);
            }
        }

        private void Forget()
        {
            m_OnZipFinished = null;
            m_OnZipError = null;
            m_OnZipProgress = null;
        }
    }
}
