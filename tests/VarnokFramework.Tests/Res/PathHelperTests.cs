/*
 * Pins down how PathHelper cuts path strings and where its folders lie. The string tests use
 * literal inputs and need no host. The folder tests create a TestHost first, because the path
 * properties follow whichever host is running. They build the expected values from that host's
 * folders, and create files or folders only where a lookup depends on what is on disk.
 */
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

public sealed class PathHelperTests
{
    /// <summary>
    /// Asking for more floors than there are is harmless: "a/b/c" with 5 is cut to "a/b", then to
    /// "a", and stays there because no slash is left.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", 2, "a")]
    [InlineData("a/b/c", 0, "a/b/c")]
    [InlineData("a/b/c", 5, "a")]
    public void GetParentDir_removes_one_segment_per_floor(string dir, int floor, string expected) =>
        Assert.Equal(expected, PathHelper.GetParentDir(dir, floor));

    /// <summary>
    /// The last dot counts, so "a.b.c" loses only ".c". A dot at index 0 is part of the name, which
    /// keeps ".hidden" whole.
    /// </summary>
    [Theory]
    [InlineData(".hidden", ".hidden")]
    [InlineData("a.b.c", "a.b")]
    [InlineData("noext", "noext")]
    [InlineData(null, null)]
    public void FileNameWithoutSuffix_strips_only_a_dot_past_the_start(string? name, string? expected) =>
        Assert.Equal(expected, PathHelper.FileNameWithoutSuffix(name));

    /// <summary>
    /// In "/root.txt" the only slash is at index 0 and doesn't count as a separator, so it stays in
    /// the result.
    /// </summary>
    [Theory]
    [InlineData("UI/Panels/MainPanel.bytes", "MainPanel")]
    [InlineData("MainPanel", "MainPanel")]
    [InlineData("/root.txt", "/root")]
    public void PathLastFolderName_is_the_last_segment_without_suffix(string path, string expected) =>
        Assert.Equal(expected, PathHelper.PathLastFolderName(path));

    /// <summary>
    /// The first method keeps its marker "Assets/" in the result; the other two return only what
    /// follows theirs. The last number picks the method, since attributes can't carry delegates.
    /// </summary>
    [Theory]
    [InlineData("x/Assets/UI/a.png", "Assets/UI/a.png", 0)]
    [InlineData("Assets/Resources/Config/AppConfig", "Config/AppConfig", 1)]
    [InlineData("d/StreamingAssets/export_bundles/a", "export_bundles/a", 2)]
    public void Related_paths_cut_at_their_marker(string path, string expected, int kind)
    {
        Func<string?, string> cut = kind switch
        {
            0 => PathHelper.GetAssetsRelatedPath,
            1 => PathHelper.GetResourcesRelatedPath,
            _ => PathHelper.GetStreamingAssetsRelatedPath,
        };
        Assert.Equal(expected, cut(path));
    }

    [Fact]
    public void Related_path_of_an_empty_path_logs_and_is_empty()
    {
        using var log = new LogCapture();
        Assert.Equal(string.Empty, PathHelper.GetResourcesRelatedPath(""));
        Assert.Equal(string.Empty, PathHelper.GetAssetsRelatedPath(null));
        Assert.Equal(["path is empty", "path is empty"], log.Errors);
    }

    [Fact]
    public void PathFixSplash_turns_backslashes_into_slashes() =>
        Assert.Equal("a/b/c", PathHelper.PathFixSplash("a\\b/c"));

    [Fact]
    public void Folders_end_in_a_separator_and_caches_are_created()
    {
        using var t = new TestHost();
        string data = t.Folders.PersistentData + "/";
        Assert.Equal(data, PathHelper.persistentDataPath);
        Assert.Equal(t.Folders.PackagedAssets + "/", PathHelper.streamingAssetsPath);
        Assert.Equal(data + "Res/", PathHelper.persistentDataPath4Res);
        // This folder ends in a backslash, unlike the others. Where a backslash is not a separator
        // it belongs to the folder's name, so the existence check below uses the same spelling.
        Assert.Equal(data + "Photos\\", PathHelper.persistentDataPath4Photo);
        Assert.Equal(data + "Download/", PathHelper.persistentDownloadCachePath);
        Assert.True(Directory.Exists(data + "Res/"));
        Assert.True(Directory.Exists(data + "Photos\\"));
        Assert.True(Directory.Exists(data + "Download/"));
        Assert.True(Directory.Exists(PathHelper.GetPersistentPath("Logs/")));
    }

    [Fact]
    public void Folders_follow_the_running_host()
    {
        string first;
        using (var t = new TestHost())
        {
            // Must be read while the first host is running, since the property changes with the
            // host.
            first = PathHelper.persistentDataPath;
        }

        using var second = new TestHost();
        Assert.NotEqual(first, PathHelper.persistentDataPath);
        Assert.Equal(second.Folders.PersistentData + "/", PathHelper.persistentDataPath);
    }

    [Fact]
    public void Resource_cache_copy_wins_only_when_it_exists()
    {
        using var t = new TestHost();
        // No cached copy exists yet, so the packaged path is returned. The same call after the
        // file is written gives the cache path.
        Assert.Equal(PathHelper.streamingAssetsPath + "export_bundles/ui", PathHelper.AssetsBundleName2Path("ui"));

        // WriteAllText doesn't create folders, so this one has to exist first.
        Directory.CreateDirectory(PathHelper.persistentDataPath4Res + "export_bundles");
        File.WriteAllText(PathHelper.AssetBundleName2PersistPath("ui"), "x");
        Assert.Equal(PathHelper.persistentDataPath4Res + "export_bundles/ui", PathHelper.AssetsBundleName2Path("ui"));
        Assert.Equal("ui/a.ab", PathHelper.AssetsBundlePath2Name(PathHelper.streamingAssetsPath + "export_bundles/ui/a.ab"));
    }

    [Fact]
    public void Folder_searches_go_depth_first_and_match_names_exactly()
    {
        using var t = new TestHost();
        string root = Path.Combine(t.DataDir, "tree");
        // A "target" inside another "target" shows that the search continues below a folder that
        // already matched.
        Directory.CreateDirectory(Path.Combine(root, "a", "target", "target"));
        Directory.CreateDirectory(Path.Combine(root, "b"));
        File.WriteAllText(Path.Combine(root, "hit.txt"), "");
        File.WriteAllText(Path.Combine(root, "a", "target", "hit.txt"), "");
        // Differs from the searched name only in letter case, so it must be missing from the
        // result.
        File.WriteAllText(Path.Combine(root, "b", "HIT.txt"), "");

        var files = new List<string>();
        PathHelper.GetFileInFolder(root, "hit.txt", files);
        // A folder's own files come before those of its subfolders; likewise, an outer matching
        // folder is listed before the inner one.
        Assert.Equal([Path.Combine(root, "hit.txt"), Path.Combine(root, "a", "target", "hit.txt")], files);

        var folders = new List<string>();
        PathHelper.GetFolderInFolder(root, "target", folders);
        Assert.Equal([Path.Combine(root, "a", "target"), Path.Combine(root, "a", "target", "target")], folders);
    }

    [Fact]
    public void GetFolderPath_is_the_full_folder_with_a_slash()
    {
        using var t = new TestHost();
        Assert.Equal(t.DataDir + "/", PathHelper.GetFolderPath(Path.Combine(t.DataDir, "x.txt")));
    }
}
