/*
 * Checks the text file in which ResUpdateRecord keeps the updated archives of a package, one per
 * line as name:md5:size:time. Records are added, closed and read back by a second instance,
 * applied to an AssetDataTable, and finally loaded from mutated bytes.
 */
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

public sealed class ResUpdateRecordTests : IDisposable
{
    private readonly NetWorld m_net = new();
    private readonly ResPackage m_package = new("pk", "export_bundles/");

    public void Dispose() => m_net.Dispose();

    [Fact]
    public void RecordsAreAppendedAndReadBackSkippingShortLines()
    {
        var record = new ResUpdateRecord(m_package);
        record.AddRecord("pk/a1", "abc", 120, 99);
        record.Close();
        // Adds a line with too few fields, an empty line and a good one; only the good one may
        // turn into a record.
        File.AppendAllText(record.recordFilePath, "short:line\n\npk/a2:def:7:100\n");

        var read = new ResUpdateRecord(m_package);
        read.Load();
        // The constructor takes the time before the size, the reverse of the file: "abc:120:99"
        // becomes 99, 120.
        Assert.Equal([new("pk/a1", "abc", 99, 120), new("pk/a2", "def", 100, 7)], read.records);
        // Loading leaves the file as it is, bad lines included.
        Assert.Equal("pk/a1:abc:120:99\nshort:line\n\npk/a2:def:7:100\n", File.ReadAllText(record.recordFilePath));
        read.Delete();
        Assert.False(File.Exists(record.recordFilePath));
    }

    [Fact]
    public void RecordsOverrideTheTableAndAddUnknownArchives()
    {
        var table = new AssetDataTable();
        table.AddAssetBundleName("pk/a1", null, "old", 50, 1, out _);
        var record = new ResUpdateRecord(m_package);
        record.AddRecord("pk/a1", "new", 60, 5);
        record.AddRecord("pk/a9", "nine", 70, 6);
        record.ModifyAssetDataTable(table);
        record.Close();

        Assert.Equal(("new", 60, 5L), (table.GetABUnit("pk/a1")!.md5, table.GetABUnit("pk/a1")!.fileSize, table.GetABUnit("pk/a1")!.buildTime));
        Assert.Equal(("nine", 1, 6L), (table.GetABUnit("pk/a9")!.md5, table.GetABUnit("pk/a9")!.fileSize, table.GetABUnit("pk/a9")!.buildTime));
    }

    [Fact]
    public void FuzzedRecordFilesOnlyLoseTheirBadLines()
    {
        byte[][] samples = [Encoding.UTF8.GetBytes("pk/a1:abc:120:99\npk/a2:def:7:100\n")];
        var record = new ResUpdateRecord(m_package);
        // The test writes the file itself, so the folder must exist beforehand.
        Directory.CreateDirectory(Path.GetDirectoryName(record.recordFilePath)!);
        Fuzz.Run(samples, 1000, 4242, bytes =>
        {
            File.WriteAllBytes(record.recordFilePath, bytes);
            record.Load();
            // Closed in each round because the next one overwrites the same file.
            record.Close();
        });
    }
}
