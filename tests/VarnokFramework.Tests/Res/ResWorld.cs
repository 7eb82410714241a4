using System.Buffers.Binary;
using Engine.Assets;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>
/// A headless host whose packaged assets hold archives built here, with their asset data table,
/// and a resource manager that has loaded that table.
/// </summary>
internal sealed class ResWorld : IDisposable
{
    private readonly AssetDataTable m_table = new();

    public ResWorld()
    {
        Host = new TestHost();

        // The file manager is process-wide: it must read this host's packaged assets.
        FileMgr.ResetInstance();
        Export = Path.Combine(Host.AssetsDir, "export_bundles");
    }

    public TestHost Host { get; }

    public string Export { get; }

    public ResMgr Mgr => ResMgr.S!;

    /// <summary>The start of a PNG of that size, which is all the engine reads headless.</summary>
    public static byte[] Png(int width, int height)
    {
        byte[] png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    /// <summary>Writes an archive under the export folder and enters it and its assets in the table.</summary>
    public ResWorld Archive(string name, string[] dependencies, params (string Name, AssetKind Kind, string Path, byte[] Bytes)[] assets)
    {
        var writer = new ArchiveWriter(ArchiveManifest.Create(name, dependencies, [.. assets.Select(a => new ArchiveAssetEntry(a.Name, a.Kind, a.Path))]));
        foreach ((_, _, string path, byte[] bytes) in assets)
        {
            writer.Add(path, bytes);
        }

        string file = Path.Combine(Export, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        byte[] zip = writer.ToArray();
        File.WriteAllBytes(file, zip);
        int index = m_table.AddAssetBundleName(name, dependencies, "md5-" + zip.Length, zip.Length, 1, out AssetDataPackage? package);
        foreach ((string asset, AssetKind kind, _, _) in assets)
        {
            package!.AddAssetData(new AssetData(AssetTableUtils.AssetPath2Name(asset), kind == AssetKind.Scene ? eResType.kABScene : eResType.kABAsset, index));
        }

        return this;
    }

    /// <summary>A built-in resource file under the packaged assets' "Resources".</summary>
    public ResWorld Builtin(string path, string text)
    {
        string file = Path.Combine(Host.AssetsDir, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Saves the table into the packaged assets and lets the resource manager load it.</summary>
    public ResWorld Start()
    {
        m_table.Save(Export + "/");
        using (new LogCapture())
        {
            Mgr.Init();
        }

        return this;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving worker threads time between frames.</summary>
    public void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 5000 && !done(); i++)
        {
            Host.Host.Step();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(done(), "the loads did not complete");
    }

    public void Dispose() => Host.Dispose();
}
