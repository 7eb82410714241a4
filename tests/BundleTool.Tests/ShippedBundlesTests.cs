/*
 * Rebuilds the shipped archives in a temporary workspace and compares them byte for byte with
 * those under assets/export_bundles. The bundle sources are read in place, while the packaged
 * assets and the earlier build are copied, so the tool works on a copy of the assets folder. Root
 * finds the repository by walking up from the test binaries and serves other test classes too.
 */
namespace BundleTool.Tests;

/// <summary>The committed archives and table are what the tool builds from the committed sources.</summary>
public sealed class ShippedBundlesTests
{
    internal static string Root()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Nonogram.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_committed_archives_and_table_are_built_from_their_sources()
    {
        string root = Root();
        string committed = Path.Combine(root, "assets", "export_bundles");
        using var w = new Workspace();

        // The packaged assets the archives read from, and the committed build as the previous one.
        foreach (string folder in new[] { "Resources", "export_bundles" })
        {
            foreach ((string path, byte[] bytes) in Workspace.Files(Path.Combine(root, "assets", folder)))
            {
                string copy = Path.Combine(w.Assets, folder, path);
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.WriteAllBytes(copy, bytes);
            }
        }

        // A clock before every recorded time: anything rebuilt gets a time the committed table lacks.
        w.Now = 0;
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Called directly because Workspace.Run would pass the workspace's own sources folder,
        // which is empty here.
        int code = Program.Run(["build", "--sources", Path.Combine(root, "assets", "bundles"), "--assets", w.Assets], output, error, root, () => w.Now);

        Assert.True(code == 0, error.ToString());
        // Both sides are sorted by ordinal path, so comparing them pair by pair catches missing,
        // extra and changed files alike.
        Assert.True(
            Workspace.Files(committed).SequenceEqual(w.Built(), new EntryComparer()),
            "assets/export_bundles is out of date against assets/bundles and the level asset: run BundleTool build\n" + output);
        // Files gives an empty result for a missing folder, and two empty results would compare
        // equal.
        Assert.Contains("ui/sandbox", Workspace.Files(committed).Keys);
        Assert.Contains("config/levels", Workspace.Files(committed).Keys);
    }

    private sealed class EntryComparer : IEqualityComparer<KeyValuePair<string, byte[]>>
    {
        /// <summary>
        /// The default comparison would test the byte arrays by reference.
        /// </summary>
        public bool Equals(KeyValuePair<string, byte[]> x, KeyValuePair<string, byte[]> y) => x.Key == y.Key && x.Value.AsSpan().SequenceEqual(y.Value);

        public int GetHashCode(KeyValuePair<string, byte[]> obj) => obj.Key.GetHashCode(StringComparison.Ordinal);
    }
}
