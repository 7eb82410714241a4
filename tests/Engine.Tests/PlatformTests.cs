/*
 * Checks how resource names, application folders and whole-file writes behave against the real
 * file system. The resource and write tests work in folders supplied by a TestHost, while the
 * folder tests call AppFolders.Resolve directly and compare the paths it returns. One of those
 * also sets process environment variables, which it has to clear again before it ends.
 */
using Engine.Storage;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class PlatformTests
{
    [Fact]
    public void BuiltinResourcesAreFoundByNameWithoutExtension()
    {
        using var t = new TestHost();
        string root = t.Folders.BuiltinResources;
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, "Config", "AppConfig.json"), "{\"MaxLv\": 5}");
        File.WriteAllText(Path.Combine(root, "AppConfigOld.json"), "old");
        // This file really exists, so the null results for it below come from the lookup refusing
        // to leave the root and not from a missing file.
        File.WriteAllText(Path.Combine(t.Folders.PackagedAssets, "secret.txt"), "outside");

        Assert.Equal("{\"MaxLv\": 5}", t.World.Resources.LoadText("Config/AppConfig"));
        // Names match exactly once the extension is left off, so neither the full file name nor
        // the prefix "App" finds AppConfig.json.
        Assert.Null(t.World.Resources.LoadText("Config/AppConfig.json"));
        Assert.Null(t.World.Resources.LoadText("Config/App"));
        Assert.Null(t.World.Resources.LoadText("Missing"));

        // Capturing starts after the ordinary misses, so the two errors counted below belong to
        // the two paths that leave the root, one relative and one absolute.
        using var capture = new LogCapture();
        Assert.Null(t.World.Resources.LoadText("../secret"));
        Assert.Null(t.World.Resources.LoadText(Path.Combine(t.Folders.PackagedAssets, "secret")));
        Assert.Equal(2, capture.Errors.Count());
    }

    [Fact]
    public void ADataFolderMovesPersistentDataAndSettingsUnderIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nonogram-folders");
        AppFolders folders = AppFolders.Resolve("someapp", "SOMEAPP", dir, "assets-here");
        Assert.StartsWith(Path.GetFullPath(dir), folders.PersistentData, StringComparison.Ordinal);
        Assert.StartsWith(Path.GetFullPath(dir), folders.SettingsFile, StringComparison.Ordinal);
        Assert.Equal(Path.GetFullPath("assets-here"), folders.PackagedAssets);
        Assert.Equal(Path.Combine(folders.PackagedAssets, "Resources"), folders.BuiltinResources);
    }

    [Fact]
    public void TheProgramNamesItsFoldersAndTheVariablesThatMoveThem()
    {
        // A prefix of this test's own, so no other test sees the variables.
        string prefix = "FOLDERTEST" + Guid.NewGuid().ToString("N").ToUpperInvariant();
        AppFolders plain = AppFolders.Resolve("someapp", prefix, null, null);
        Assert.Equal("someapp", Path.GetFileName(plain.PersistentData));
        Assert.Equal("someapp", Path.GetFileName(Path.GetDirectoryName(plain.SettingsFile)));

        string dir = Path.Combine(Path.GetTempPath(), "moved-" + prefix);
        Environment.SetEnvironmentVariable(prefix + "_DATA_DIR", dir);
        Environment.SetEnvironmentVariable(prefix + "_ASSETS_DIR", dir + "-assets");
        try
        {
            AppFolders moved = AppFolders.Resolve("someapp", prefix, null, null);
            // The separator matters because the assets folder is dir plus "-assets": without it, a
            // path under that folder would also pass as starting with dir.
            Assert.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, moved.PersistentData, StringComparison.Ordinal);
            Assert.Equal(Path.GetFullPath(dir + "-assets"), moved.PackagedAssets);
        }
        finally
        {
            // Variables belong to the whole process, so they are cleared even when an assertion
            // above throws.
            Environment.SetEnvironmentVariable(prefix + "_DATA_DIR", null);
            Environment.SetEnvironmentVariable(prefix + "_ASSETS_DIR", null);
        }
    }

    [Fact]
    public void AnAtomicWriteReplacesTheWholeFile()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "nested", "file.txt");
        AtomicFile.WriteAllText(path, new string('x', 1000));
        // The second text is far shorter than the first: 5 characters over 1000. Writing in place
        // without truncating would leave 995 x's behind it.
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        // Listing the folder shows that no helper file stays beside the target after two writes.
        Assert.Equal(["file.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
