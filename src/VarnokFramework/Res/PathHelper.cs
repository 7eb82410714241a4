using Engine.Diagnostics;
using Engine.Hosting;
using VarnokFramework.Config;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// The application's folders, each ending in a separator so callers append file names directly,
/// and pure string operations on paths. Folders are computed on first request and kept for the
/// life of the running host.
/// </summary>
public static class PathHelper
{
    private static readonly PerWorld<string> m_PersistentDataPath = new(() => WithSlash(Application.PersistentDataPath));
    private static readonly PerWorld<string> m_StreamingAssetsPath = new(() => WithSlash(Application.PackagedAssetsPath));
    private static readonly PerWorld<string> m_PersistentDataPath4Res = new(() => Created(persistentDataPath + "Res/"));

    // Ends in a backslash by design: on a file system whose separator is "/" it is part of the name.
    private static readonly PerWorld<string> m_PersistentDataPath4Photo = new(() => Created(persistentDataPath + "Photos\\"));
    private static readonly PerWorld<string> m_PersistentDownloadCachePath = new(() => Created(persistentDataPath + "Download/"));

    /// <summary>The persistent data folder, ending in "/".</summary>
    public static string persistentDataPath => m_PersistentDataPath.Value;

    /// <summary>The packaged assets folder, ending in "/".</summary>
    public static string streamingAssetsPath => m_StreamingAssetsPath.Value;

    /// <summary>The resource cache "Res/" under the persistent data folder; created if missing.</summary>
    public static string persistentDataPath4Res => m_PersistentDataPath4Res.Value;

    /// <summary>The photo cache "Photos\" under the persistent data folder; created if missing.</summary>
    public static string persistentDataPath4Photo => m_PersistentDataPath4Photo.Value;

    /// <summary>The download cache "Download/" under the persistent data folder; created if missing.</summary>
    public static string persistentDownloadCachePath => m_PersistentDownloadCachePath.Value;

    /// <summary>The persistent data folder followed directly by <paramref name="subFolder"/>, created if missing; not cached.</summary>
    public static string GetPersistentPath(string subFolder) => Created(persistentDataPath + subFolder);

    /// <summary>The resource cache copy of a file when it exists there, else its packaged assets path (unchecked).</summary>
    public static string GetResPathInPersistentOrStream(string relativePath)
    {
        string cached = persistentDataPath4Res + relativePath;
        return File.Exists(cached) ? cached : streamingAssetsPath + relativePath;
    }

    /// <summary>Removes the last "/" and everything after it, <paramref name="floor"/> times.</summary>
    public static string GetParentDir(string dir, int floor)
    {
        ArgumentNullException.ThrowIfNull(dir);
        string result = dir;
        for (int i = 0; i < floor; i++)
        {
            int slash = result.LastIndexOf('/');
            if (slash < 0)
            {
                break;
            }

            result = result[..slash];
        }

        return result;
    }

    /// <summary>Appends every file named exactly <paramref name="fileName"/> in the folder and, depth first, below it.</summary>
    public static void GetFileInFolder(string dirName, string fileName, List<string> outResult) =>
        SearchFolder(new DirectoryInfo(dirName), fileName, outResult, folders: false);

    /// <summary>Appends every folder named exactly <paramref name="fileName"/> in the folder and, depth first, below it.</summary>
    public static void GetFolderInFolder(string dirName, string fileName, List<string> outResult) =>
        SearchFolder(new DirectoryInfo(dirName), fileName, outResult, folders: true);

    /// <summary>The text before the last "." when that dot is past the first character; null for null.</summary>
    public static string? FileNameWithoutSuffix(string? name)
    {
        if (name is null)
        {
            return null;
        }

        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>Every backslash replaced by "/".</summary>
    public static string PathFixSplash(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/');
    }

    /// <summary>The last path segment without its suffix.</summary>
    public static string PathLastFolderName(string fullPath)
    {
        string stripped = FileNameWithoutSuffix(fullPath) ?? throw new ArgumentNullException(nameof(fullPath));
        int slash = stripped.LastIndexOf('/');
        return slash > 0 ? stripped[(slash + 1)..] : stripped;
    }

    /// <summary>The full path of the file's folder, followed by "/".</summary>
    public static string GetFolderPath(string filePath)
    {
        string full = Path.GetFullPath(filePath);
        return (Path.GetDirectoryName(full) ?? full) + "/";
    }

    /// <summary>The built-in resources folder: the packaged assets followed by "/Resources".</summary>
    public static string GetResourcePath() => Application.PackagedAssetsPath + "/Resources";

    /// <summary>The tail of <paramref name="path"/> from the first "Assets/", the marker included.</summary>
    public static string GetAssetsRelatedPath(string? path) => TailAt(path, "Assets/", keepMarker: true);

    /// <summary>The tail of <paramref name="path"/> after the first "Resources/".</summary>
    public static string GetResourcesRelatedPath(string? path) => TailAt(path, "Resources/", keepMarker: false);

    /// <summary>The tail of <paramref name="path"/> after the first "StreamingAssets/".</summary>
    public static string GetStreamingAssetsRelatedPath(string? path) => TailAt(path, "StreamingAssets/", keepMarker: false);

    /// <summary>The path of an archive: a downloaded copy in the resource cache wins over the packaged one.</summary>
    public static string AssetsBundleName2Path(string name) => GetResPathInPersistentOrStream(ProjectPathConfig.assetsBundleRootFolder + name);

    /// <summary>The archive name of a path under the packaged archive export folder.</summary>
    public static string AssetsBundlePath2Name(string absPath)
    {
        ArgumentNullException.ThrowIfNull(absPath);
        return absPath.Replace(ProjectPathConfig.assetsBundleExportPath, string.Empty, StringComparison.Ordinal);
    }

    /// <summary>Where a downloaded archive goes in the resource cache.</summary>
    public static string AssetBundleName2PersistPath(string name) => persistentDataPath4Res + ProjectPathConfig.assetsBundleRootFolder + name;

    /// <summary>
    /// True when <paramref name="path"/>, made full, lies strictly inside <paramref name="folder"/>:
    /// the guard before writing or deleting a file whose name came from outside.
    /// </summary>
    public static bool IsInsideFolder(string folder, string path)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(path);
            return full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static string WithSlash(string folder) => folder + "/";

    private static string Created(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return folder;
    }

    private static string TailAt(string? path, string marker, bool keepMarker)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineLog.Error("path is empty");
            return string.Empty;
        }

        // Callers always pass a path holding the marker; without one the path is kept whole.
        int at = path.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return path;
        }

        return keepMarker ? path[at..] : path[(at + marker.Length)..];
    }

    private static void SearchFolder(DirectoryInfo folder, string name, List<string>? outResult, bool folders)
    {
        if (outResult is null || !folder.Exists)
        {
            return;
        }

        // System folders are never searched; a root folder always is.
        if (folder.Parent is not null && folder.Attributes.ToString().Contains("System", StringComparison.Ordinal))
        {
            return;
        }

        if (!folders)
        {
            foreach (FileInfo file in folder.EnumerateFiles())
            {
                if (string.Equals(file.Name, name, StringComparison.Ordinal))
                {
                    outResult.Add(file.FullName);
                }
            }
        }

        foreach (DirectoryInfo sub in folder.EnumerateDirectories())
        {
            if (folders && string.Equals(sub.Name, name, StringComparison.Ordinal))
            {
                outResult.Add(sub.FullName);
            }

            SearchFolder(sub, name, outResult, folders);
        }
    }
}
