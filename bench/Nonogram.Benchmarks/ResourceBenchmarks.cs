/*
 * Writes an archive of one template and five sprites, with the asset table that lists them, to a
 * temporary folder and measures loading them by name. The cold and warm benchmarks share LoadSync
 * and LoadAsync and differ only in their global setup: the warm one first has a second loader load
 * the same names and keep them. Each helper allocates a loader, loads, reads the resource count,
 * recycles the loader and steps a frame, so the release is part of the measured time.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using VarnokFramework.Res;

namespace Nonogram.Benchmarks;

/// <summary>
/// A panel-sized template (250 widgets over 5 sprites) and its sprites loaded by name from their
/// archive through a loader: cold (the archive read and every asset made, then all released) and
/// warm (everything already held by another loader), synchronously and asynchronously.
/// </summary>
[MemoryDiagnoser]
public class ResourceBenchmarks
{
    private const string Archive = "ui/bench";
    /// <summary>
    /// Short names, while the archive calls its sprites UI/s0 to UI/s4; Setup passes the entry
    /// names through AssetPath2Name when it fills the table.
    /// </summary>
    private static readonly string[] s_names = ["s4", "s3", "s2", "s1", "s0", "BenchPanel"];
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    /// <summary>
    /// Stays null in the cold runs, where Cleanup then has no loader to recycle.
    /// </summary>
    private ResLoader? m_holder;

    [GlobalSetup(Targets = [nameof(ColdSync), nameof(ColdAsync)])]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-res-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(m_dir, "assets");
        string export = Path.Combine(assets, "export_bundles");
        Directory.CreateDirectory(Path.Combine(export, "ui"));

        List<ArchiveAssetEntry> entries = [new("BenchPanel", AssetKind.Template, "BenchPanel.json")];
        for (int i = 0; i < 5; i++)
        {
            entries.Add(new ArchiveAssetEntry($"UI/s{i}", AssetKind.Sprite, $"UI/s{i}.png"));
        }

        // The manifest and the table below are both made from the entries list, so a file added
        // here must bear the file name given in its entry.
        var writer = new ArchiveWriter(ArchiveManifest.Create(Archive, [], entries));
        writer.Add("BenchPanel.json", Encoding.UTF8.GetBytes(PanelJson(250)));
        for (int i = 0; i < 5; i++)
        {
            writer.Add($"UI/s{i}.png", Png(64, 64));
        }

        File.WriteAllBytes(Path.Combine(export, Archive), writer.ToArray());
        var table = new AssetDataTable();
        // The returned index ties each asset added below to this archive.
        int index = table.AddAssetBundleName(Archive, null, "md5", 1, 1, out AssetDataPackage? package);
        foreach (ArchiveAssetEntry entry in entries)
        {
            package!.AddAssetData(new AssetData(AssetTableUtils.AssetPath2Name(entry.Name), eResType.kABAsset, index));
        }

        table.Save(export + "/");
        EngineLog.WriteToConsole = false;
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, assets));
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_holder?.Recycle2Cache();
        m_host?.Dispose();
        Directory.Delete(m_dir, recursive: true);
    }

    /// <summary>Another loader holds the archive and every asset, so a load finds them ready.</summary>
    [GlobalSetup(Targets = [nameof(WarmSync), nameof(WarmAsync)])]
    public void SetupHeld()
    {
        Setup();
        m_holder = ResLoader.Allocate("holder", null);
        m_holder.Add2Load(s_names);
        m_holder.LoadSync();
    }

    [Benchmark]
    public int ColdSync() => LoadSync();

    [Benchmark]
    public int WarmSync() => LoadSync();

    [Benchmark]
    public int ColdAsync() => LoadAsync();

    [Benchmark]
    public int WarmAsync() => LoadAsync();

    private int LoadSync()
    {
        ResLoader loader = ResLoader.Allocate("panel", null);
        loader.Add2Load(s_names);
        loader.LoadSync();
        // Read before the loader is recycled, while it still holds what it loaded.
        int count = ResMgr.S!.totalResCount;
        loader.Recycle2Cache();
        m_host!.Step();
        return count;
    }

    private int LoadAsync()
    {
        ResLoader loader = ResLoader.Allocate("panel", null);
        bool done = false;
        loader.Add2Load(s_names);
        loader.LoadAsync(() => done = true);
        // The host is stepped here because no other code runs its frames; the yield lets other
        // threads go on between them.
        while (!done)
        {
            m_host!.Step();
            Thread.Yield();
        }

        int count = ResMgr.S!.totalResCount;
        loader.Recycle2Cache();
        m_host!.Step();
        return count;
    }

    /// <summary>
    /// Lays the widgets out 20 to a row, 50 units apart, and deals the five sprites out in turn.
    /// Widget 47 gets x = 7 * 50 = 350, y = 2 * 50 = 100 and sprite UI/s2. The comma goes before
    /// each widget but the first, which keeps the JSON valid.
    /// </summary>
    private static string PanelJson(int widgets)
    {
        var json = new StringBuilder("""{ "name": "BenchPanel", "components": [ { "type": "RectTransform" } ], "children": [""");
        for (int i = 0; i < widgets; i++)
        {
            json.Append(i == 0 ? string.Empty : ",").Append(CultureInfo.InvariantCulture, $$"""
                { "name": "W{{i}}", "components": [ { "type": "RectTransform", "fields": { "m_anchoredPosition": [{{i % 20 * 50}}, {{i / 20 * 50}}], "m_sizeDelta": [48, 48] } },
                  { "type": "Image", "fields": { "m_sprite": "UI/s{{i % 5}}" } } ] }
                """);
        }

        return json.Append("] }").ToString();
    }

    /// <summary>
    /// Builds only the start of a PNG: the 8-byte signature and the header chunk, whose length,
    /// type, 13 data bytes and checksum take 4 + 4 + 13 + 4 bytes, 33 in all. Width and height are
    /// big-endian at offsets 16 and 20; 8 and 6 mean 8 bits per channel, RGBA. No pixel data
    /// follows.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        byte[] png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }
}
