using System.Globalization;
using System.IO.Compression;
using Engine.Diagnostics;
using Engine.Hosting;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// Reads files by name from the search folders (the resource cache first) or, failing that, from
/// inside the application package. On the desktop the package is an optional zip archive named
/// <see cref="PACKAGE_FILE_NAME"/> beside the packaged assets folder (so, next to the executable),
/// holding "assets/…" entries. A file inside it is addressed as
/// "{archive path}/!/assets/{relative path}". A development run has no archive: the packaged
/// assets folder itself then serves every read, listing and existence check of the package,
/// with the archive's letter-case rules rather than the file system's.
/// </summary>
public sealed class FileMgr : TSingleton<FileMgr>, IDisposable
{
    /// <summary>The file name of the application package.</summary>
    public const string PACKAGE_FILE_NAME = "nonogram.pak";

    /// <summary>The ending by which <see cref="OpenReadStream"/> recognises a path inside the package.</summary>
    public const string PACKAGE_PATH_MARK = ".pak/";

    private const string ENTRY_FORMAT = "assets/{0}";
    private const string ENTRY_MARK = "!/assets/";

    // Deflate's utmost expansion: no entry's bytes unpack to more than this many times their packed size.
    private const long MAX_DEFLATE_RATIO = 1032;

    private readonly List<string> m_SearchDirList = [];
    private string m_StreamingAssetsPath = string.Empty;
    private ZipArchive? m_ZipFile;
    private string m_ZipFilePath = string.Empty;
    private long m_ZipFileLength;

    // Case-insensitive entry index: the archive itself only finds exact names.
    private Dictionary<string, ZipArchiveEntry>? m_EntriesIgnoreCase;

    /// <summary>The application package path this run looks for.</summary>
    public static string packageFilePath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Application.PackagedAssetsPath)) ?? string.Empty, PACKAGE_FILE_NAME);

    public override void OnSingletonInit()
    {
        string path = string.Empty;
        try
        {
            m_SearchDirList.Add(PathHelper.persistentDataPath4Res);
            m_StreamingAssetsPath = PathHelper.streamingAssetsPath;
            if (m_ZipFile is not null)
            {
                return;
            }

            path = packageFilePath;
            if (!File.Exists(path))
            {
                Log.i("FileMgr: no application package at " + path + ", reading the packaged assets folder");
                return;
            }

            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            try
            {
                m_ZipFile = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            }
            catch
            {
                stream.Dispose();
                throw;
            }

            m_ZipFilePath = path;
            m_ZipFileLength = stream.Length;
            m_EntriesIgnoreCase = new Dictionary<string, ZipArchiveEntry>(StringComparer.OrdinalIgnoreCase);
            foreach (ZipArchiveEntry entry in m_ZipFile.Entries)
            {
                m_EntriesIgnoreCase.TryAdd(entry.FullName, entry);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            m_ZipFile = null;
            m_EntriesIgnoreCase = null;
            EngineLog.Error("FileMgr OnSingletonInit==》" + ex.Message + " (" + path + ")/n" + ex.StackTrace);
        }
    }

    /// <summary>Whether the application package is open.</summary>
    public bool hasPackage => m_ZipFile is not null;

    /// <summary>Closes the application package.</summary>
    public void Dispose()
    {
        m_ZipFile?.Dispose();
        m_ZipFile = null;
        m_EntriesIgnoreCase = null;
    }

    public void InitStreamingAssetPath() => m_StreamingAssetsPath = PathHelper.streamingAssetsPath;

    /// <summary>Appends a search folder (no check for duplicates).</summary>
    public void AddSearchPath(string dir) => m_SearchDirList.Add(dir);

    /// <summary>Whether the package holds the entry, compared case-sensitively.</summary>
    public bool FindResInAppInternal(string fileRelativePath) =>
        m_ZipFile is null ? FindInAssetsFolder(fileRelativePath, ignoreCase: false) is not null : m_ZipFile.GetEntry(EntryName(fileRelativePath)) is not null;

    /// <summary>Whether a search folder holds the file, else whether the package does (any letter case).</summary>
    public bool FileExists(string fileRelativePath)
    {
        if (FindFilePathInExteral(fileRelativePath).Length > 0)
        {
            return true;
        }

        return m_EntriesIgnoreCase?.ContainsKey(EntryName(fileRelativePath)) ?? FindInAssetsFolder(fileRelativePath, ignoreCase: true) is not null;
    }

    /// <summary>The first search-folder path of the file, or the empty string.</summary>
    public string FindFilePathInExteral(string file)
    {
        foreach (string dir in m_SearchDirList)
        {
            string path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", dir, file);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return string.Empty;
    }

    /// <summary>The packaged assets path of the file when it exists on the file system, else null.</summary>
    public string? FindFilePathInternal(string file)
    {
        string path = m_StreamingAssetsPath + file;
        return File.Exists(path) ? path : null;
    }

    /// <summary>The external path if found, else the internal one, else null.</summary>
    public string? FindFilePath(string file)
    {
        string external = FindFilePathInExteral(file);
        return external.Length > 0 ? external : FindFilePathInternal(file);
    }

    /// <summary>A readable stream for a plain path or a path inside the package; null when there is no such file.</summary>
    public Stream? OpenReadStream(string? absFilePath)
    {
        if (string.IsNullOrEmpty(absFilePath))
        {
            return null;
        }

        if (absFilePath.Contains(PACKAGE_PATH_MARK, StringComparison.Ordinal))
        {
            return OpenStreamInZip(absFilePath);
        }

        return File.Exists(absFilePath) ? new FileStream(absFilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096) : null;
    }

    /// <summary>The decompressing stream of a package entry given by its addressed path; the caller closes it.</summary>
    public Stream? OpenStreamInZip(string absPath)
    {
        int at = absPath.IndexOf(ENTRY_MARK, StringComparison.Ordinal);
        ZipArchiveEntry? entry = at < 0 ? null : m_ZipFile?.GetEntry(EntryName(absPath[(at + ENTRY_MARK.Length)..]));
        if (entry is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Can't Find File {0}", absPath));
            return null;
        }

        try
        {
            return entry.Open();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            // A damaged entry: a bad local header or a compression method the reader lacks.
            EngineLog.Error("Can't read " + absPath + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>Appends the addressed path of every package file whose name ends with <paramref name="fileName"/>.</summary>
    public void GetFileInInner(string fileName, List<string> outResult)
    {
        ArgumentNullException.ThrowIfNull(outResult);
        if (m_ZipFile is not null)
        {
            GetFileInZip(m_ZipFile, fileName, outResult);
        }
        else if (Directory.Exists(m_StreamingAssetsPath))
        {
            // Plain paths, in a fixed order as an archive would give.
            outResult.AddRange(Directory.EnumerateFiles(m_StreamingAssetsPath, "*", SearchOption.AllDirectories)
                .Select(PathHelper.PathFixSplash)
                .Where(p => p.EndsWith(fileName, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal));
        }
    }

    /// <summary>The bytes of a search-folder file, else of the package entry; null when neither exists.</summary>
    public byte[]? ReadSync(string fileRelativePath) => ReadSyncExtenal(fileRelativePath) ?? ReadDataInAndriodApk(fileRelativePath);

    public byte[]? ReadSyncExtenal(string fileRelativePath)
    {
        string path = FindFilePathInExteral(fileRelativePath);
        return path.Length > 0 ? ReadFile(new FileInfo(path)) : null;
    }

    public byte[]? ReadSyncInternal(string fileRelativePath) => ReadDataInAndriodApk(fileRelativePath);

    public byte[]? ReadSyncByAbsoluteFilePath(string absoluteFilePath) =>
        File.Exists(absoluteFilePath) ? ReadFile(new FileInfo(absoluteFilePath)) : null;

    /// <summary>The whole content of the file.</summary>
    public byte[] ReadFile(FileInfo fileInfo)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        using FileStream stream = fileInfo.OpenRead();
        byte[] data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>The whole uncompressed content of the package entry "assets/" + <paramref name="fileRelativePath"/>.</summary>
    public byte[]? ReadDataInAndriodApk(string fileRelativePath)
    {
        if (m_ZipFile is null)
        {
            string? inFolder = FindInAssetsFolder(fileRelativePath, ignoreCase: false);
            if (inFolder is not null)
            {
                return ReadFile(new FileInfo(inFolder));
            }

            EngineLog.Error("can't open apk");
            return null;
        }

        ZipArchiveEntry? entry = m_ZipFile.GetEntry(EntryName(fileRelativePath));
        if (entry is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Can't Find File {0}", fileRelativePath));
            return null;
        }

        try
        {
            return ReadEntry(entry);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            EngineLog.Error("Can't read " + fileRelativePath + " from " + m_ZipFilePath + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The whole content of a package entry. Its declared length is only the archive's word: a
    /// damaged length must not decide what is allocated, so the length is checked against what the
    /// package file can hold and the bytes are taken as they arrive, no more than declared.
    /// </summary>
    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        long declared = entry.Length;
        long packed = entry.CompressedLength;
        if (declared < 0 || declared > Array.MaxLength || packed < 0 || packed > m_ZipFileLength || declared > (packed * MAX_DEFLATE_RATIO) + MAX_DEFLATE_RATIO)
        {
            throw new InvalidDataException($"the entry declares {declared} bytes in {packed} packed bytes of a {m_ZipFileLength}-byte package");
        }

        using Stream stream = entry.Open();
        using var content = new MemoryStream((int)Math.Min(declared, Math.Max(packed, 4096)));
        byte[] chunk = new byte[81920];
        while (content.Length < declared)
        {
            int read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, declared - content.Length));
            if (read == 0)
            {
                throw new InvalidDataException($"the entry ends after {content.Length} of the {declared} bytes it declares");
            }

            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    private void GetFileInZip(ZipArchive zipFile, string fileName, List<string> outResult)
    {
        using IEnumerator<ZipArchiveEntry> entries = zipFile.Entries.GetEnumerator();
        while (entries.MoveNext())
        {
            ZipArchiveEntry entry = entries.Current;

            // Folder entries end in "/" and have no name.
            if (entry.Name.Length > 0 && entry.FullName.EndsWith(fileName, StringComparison.Ordinal))
            {
                outResult.Add(m_ZipFilePath + "/!/" + entry.FullName);
            }
        }
    }

    /// <summary>
    /// The file standing in for the package entry of <paramref name="fileRelativePath"/>, matched
    /// name by name as the archive would (exactly, or ignoring case when asked) whatever the file
    /// system's own rules; null when there is none. Segments such as ".." match nothing.
    /// </summary>
    private string? FindInAssetsFolder(string fileRelativePath, bool ignoreCase)
    {
        string current = m_StreamingAssetsPath;
        if (string.IsNullOrEmpty(fileRelativePath) || !Directory.Exists(current))
        {
            return null;
        }

        try
        {
            string[] segments = fileRelativePath.Split('/');
            for (int i = 0; i < segments.Length; i++)
            {
                bool last = i == segments.Length - 1;
                string? match = null;
                foreach (string candidate in last ? Directory.EnumerateFiles(current) : Directory.EnumerateDirectories(current))
                {
                    string name = Path.GetFileName(candidate);
                    if (name == segments[i])
                    {
                        match = candidate;
                        break;
                    }

                    if (ignoreCase && match is null && string.Equals(name, segments[i], StringComparison.OrdinalIgnoreCase))
                    {
                        match = candidate;
                    }
                }

                if (match is null)
                {
                    return null;
                }

                current = match;
            }

            return current;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string EntryName(string fileRelativePath) =>
        string.Format(CultureInfo.InvariantCulture, ENTRY_FORMAT, fileRelativePath);
}
