/*
 * Feeds seeded mutations of two bundle lists to BundleList.Read through one temporary file,
 * overwritten for each input, and checks that bad input comes back as faults and not as an
 * exception.
 */
using Nonogram.Testing;

namespace BundleTool.Tests;

public sealed class BundleListTests
{
    [Fact]
    public void Mutated_bundle_lists_give_archives_or_faults_and_never_escape()
    {
        using var w = new Workspace();
        string path = Path.Combine(w.Root, "bundles.json");
        byte[] sample = File.ReadAllBytes(Path.Combine(ShippedBundlesTests.Root(), "assets", "bundles", "bundles.json"));
        byte[] wide = System.Text.Encoding.UTF8.GetBytes("""
            { "archives": [ { "name": "ui/a", "folder": "a", "dependencies": ["ui/b"] }, { "name": "ui/b", "folder": "b", "dependencies": [] },
              { "name": "i18res/EN/s", "files": [ { "path": "Resources/s.txt", "kind": "text" } ] } ] }
            """);

        Fuzz.Run([sample, wide], 1500, 811, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            List<string> faults = [];
            IReadOnlyList<ArchiveSource>? archives = BundleList.Read(path, faults);
            // Null and a non-empty fault list must come together: archives returned beside a
            // fault, or null without one, both fail here.
            Assert.True((archives is null) == (faults.Count > 0));
            Assert.All(faults, f => Assert.StartsWith(path, f, StringComparison.Ordinal));
        });
    }
}
