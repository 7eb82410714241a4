/*
 * Covers the archive manifest and the writer that packs files under it. Sample supplies the
 * manifest for the round trip and for both writer tests, so changing its assets means changing the
 * entries those tests add. Parse is expected to refuse bad input with an InvalidDataException that
 * names the archive, while ArchiveWriter refuses bad entries as they are added and an incomplete
 * set only in ToArray.
 */
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Tests.UI;

namespace Engine.Tests.Assets;

public sealed class ArchiveManifestTests
{
    internal static ArchiveManifest Sample() => ArchiveManifest.Create(
        "ui/panels",
        ["ui/common"],
        [
            new ArchiveAssetEntry("MainPanel", AssetKind.Template, "MainPanel.json"),
            new ArchiveAssetEntry("UI/cell", AssetKind.Sprite, "UI/cell.png"),
        ]);

    [Fact]
    public void AManifestReadsBackWhatWasWritten()
    {
        ArchiveManifest manifest = Sample();
        byte[] json = manifest.ToJsonBytes();
        string text = Encoding.UTF8.GetString(json);

        ArchiveManifest back = ArchiveManifest.Parse(json, "t");

        Assert.Contains("\"kind\": \"template\"", text, StringComparison.Ordinal);
        // Line endings must not follow the platform, or the same manifest would give different
        // bytes.
        Assert.DoesNotContain('\r', text);
        Assert.Equal(1, back.Format);
        Assert.Equal("ui/panels", back.Name);
        Assert.Equal(["ui/common"], back.Dependencies);
        // The parsed entries are new objects, so this needs them to compare by value.
        Assert.Equal(manifest.Assets, back.Assets);
        // Lookup ignores case but takes the whole name: "cell" does not match "UI/cell" by its
        // last part.
        Assert.Equal("UI/cell.png", back.Find("ui/CELL")?.Path);
        Assert.Null(back.Find("cell"));
    }

    /// <summary>
    /// Each row has one fault and a piece of the message it must give. The fourth archive depends
    /// on itself, the last but one repeats a name that differs only in case, and [1] is well-formed
    /// JSON with the wrong root. In the raw string, a\\b is the JSON escape for a single backslash.
    /// </summary>
    [Theory]
    [InlineData("""{"format":2,"name":"a","dependencies":[],"assets":[]}""", "format 2")]
    [InlineData("""{"format":1,"dependencies":[],"assets":[]}""", "archive name")]
    [InlineData("""{"format":1,"name":"a","assets":[]}""", "\"dependencies\"")]
    [InlineData("""{"format":1,"name":"a","dependencies":["a"],"assets":[]}""", "dependency 'a'")]
    [InlineData("""{"format":1,"name":"a","dependencies":[],"assets":[{"name":"x","kind":"movie","path":"x"}]}""", "unknown asset kind 'movie'")]
    [InlineData("""{"format":1,"name":"a","dependencies":[],"assets":[{"name":"x","kind":"text","path":"../x.txt"}]}""", "leaves the archive")]
    [InlineData("""{"format":1,"name":"a","dependencies":[],"assets":[{"name":"x","kind":"text","path":"/etc/passwd"}]}""", "leaves the archive")]
    [InlineData("""{"format":1,"name":"a","dependencies":[],"assets":[{"name":"x","kind":"text","path":"a\\b"}]}""", "leaves the archive")]
    [InlineData("""{"format":1,"name":"a","dependencies":[],"assets":[{"name":"x","kind":"text","path":"x"},{"name":"X","kind":"text","path":"y"}]}""", "names asset 'X' twice")]
    [InlineData("""[1]""", "not valid")]
    public void ABadManifestIsRefusedWithItsFault(string json, string fault)
    {
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => ArchiveManifest.Parse(Encoding.UTF8.GetBytes(json), "ui/x.zip"));

        Assert.Contains("'ui/x.zip'", ex.Message, StringComparison.Ordinal);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheWriterIsReproducibleAndPutsTheManifestFirst()
    {
        static byte[] Build(bool reversed)
        {
            var writer = new ArchiveWriter(Sample());
            (string, byte[])[] entries = [("MainPanel.json", "{}"u8.ToArray()), ("UI/cell.png", [1, 2, 3])];
            foreach ((string path, byte[] bytes) in reversed ? entries.Reverse() : entries)
            {
                writer.Add(path, bytes);
            }

            return writer.ToArray();
        }

        byte[] first = Build(false);
        // The order in which entries are added must not reach the bytes.
        Assert.Equal(first, Build(true));

        using var zip = new ZipArchive(new MemoryStream(first));
        // The manifest leads although it was never added by hand, and ordinal sorting would put
        // its lowercase name last.
        Assert.Equal(["manifest.json", "MainPanel.json", "UI/cell.png"], zip.Entries.Select(e => e.FullName));
        // Zip times carry no zone and are read back with the local offset, so only the DateTime
        // parts compare equally on every machine.
        Assert.All(zip.Entries, e => Assert.Equal(ArchiveWriter.EntryTime.DateTime, e.LastWriteTime.DateTime));
    }

    [Fact]
    public void TheWriterRefusesUnsafePathsAndMissingEntries()
    {
        // One writer serves all the steps, so their order matters: MainPanel.json is refused the
        // second time because the first was accepted, and ToArray then fails because UI/cell.png
        // was never added.
        var writer = new ArchiveWriter(Sample());
        Assert.Throws<ArgumentException>(() => writer.Add("../x", Array.Empty<byte>()));
        // The writer supplies this entry itself, from the manifest it was given.
        Assert.Throws<ArgumentException>(() => writer.Add("manifest.json", Array.Empty<byte>()));
        writer.Add("MainPanel.json", "{}"u8.ToArray());
        Assert.Throws<ArgumentException>(() => writer.Add("MainPanel.json", Array.Empty<byte>()));

        Assert.Throws<InvalidOperationException>(() => writer.ToArray());
    }
}
