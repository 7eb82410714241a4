/*
 * Feeds mutated tables and archives to the hot update code and checks that it ends in a usable
 * state. The constructor builds a local and a site copy of package "pk" under a temp folder, then
 * starts ResMgr on the local one through NetWorld. Each test passes site files to Fuzz.Run, whose
 * callback writes the bytes to disk, runs the loading code and removes whatever was set aside
 * before the next input.
 */
using DevServer;
using Engine.Assets;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Net;

/// <summary>What the hot update takes from outside (the server's table, a downloaded table or archive found at start-up), mutated.</summary>
public sealed class HotUpdateFuzzTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test instance its own tree, which Dispose deletes whole.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "nonogram-hotupdate-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string m_site;
    private readonly NetWorld m_net;
    private readonly ResPackage m_package = new("pk", "export_bundles/");

    public HotUpdateFuzzTests()
    {
        (string local, string site) = HotUpdateSite.BuildPair(m_root, "pk", 3, 512, [1, 2], 638_000_000_000_000_000, 638_000_000_010_000_000, TextWriter.Null)
            ?? throw new InvalidOperationException("the fixture archives did not build");
        m_site = site;
        m_net = new NetWorld(local);
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
    }

    public void Dispose()
    {
        // NetWorld was given the local path that BuildPair returned, so it is disposed before the
        // tree is deleted.
        m_net.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    [Fact]
    public void AMutatedServerTableListsOnlyArchivesInsideTheCache()
    {
        string file = PathHelper.persistentDownloadCachePath + "fuzz/asset_bindle_config.bin";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Fuzz.Run([SiteFile("asset_bindle_config.bin"), Escaping()], 2000, 2020, bytes =>
        {
            File.WriteAllBytes(file, bytes);
            // A null result means the table was refused, which is a valid outcome and leaves
            // nothing to check.
            foreach (ABUnit unit in ResPackageHandler.ReadRemoteTable(m_package, file, AssetDataTable.S) ?? [])
            {
                Assert.True(ArchivePath.IsSafe(unit.abName), unit.abName);
                Assert.NotNull(ResPackageHandler.CachePath(m_package, unit.abName!));
            }
        });
    }

    [Fact]
    public void AMutatedDownloadedTableAtStartUpLoadsOrIsSetAside()
    {
        string installed = PathHelper.persistentDataPath4Res + m_package.configFile;
        string folder = Path.GetDirectoryName(installed)!;
        Directory.CreateDirectory(folder);
        Fuzz.Run([SiteFile("asset_bindle_config.bin")], 400, 2021, bytes =>
        {
            File.WriteAllBytes(installed, bytes);
            ResMgr.S!.ReloadABTable();
            string[] setAside = Directory.GetFiles(folder, "asset_bindle_config.bin.corrupt-*");
            // Exactly one must hold: the file is still in place, or one copy was set aside. Being
            // in place beside one copy fails, and so does vanishing without a copy.
            Assert.True(File.Exists(installed) != (setAside.Length == 1));
            // Packages must be listed even when the downloaded table was rejected.
            Assert.NotEmpty(AssetDataTable.S.allAssetDataPackages);
            foreach (string kept in setAside)
            {
                // Clears the copies so that the count for the next input starts from zero.
                File.Delete(kept);
            }
        });
    }

    [Fact]
    public void AMutatedDownloadedArchiveLoadsOrThePackagedOneDoes()
    {
        string installed = PathHelper.persistentDataPath4Res + "export_bundles/pk/a2";
        string folder = Path.GetDirectoryName(installed)!;
        Directory.CreateDirectory(folder);
        Fuzz.Run([SiteFile("a2")], 300, 2022, bytes =>
        {
            File.WriteAllBytes(installed, bytes);
            ResLoader loader = ResLoader.Allocate("fuzz", null);
            loader.Add2Load("pk/a2", null, true);
            loader.LoadSync();
            try
            {
                // Ready is required for every input, whichever of the two archives supplied the
                // content.
                Assert.Equal(eResState.kReady, ResMgr.S!.GetRes("pk/a2", false)!.resState);
            }
            finally
            {
                // The loader is returned first so that its resource counts as unused and can be
                // removed; otherwise the next input could meet the one already loaded. The finally
                // block does this even when the assertion fails.
                loader.Recycle2Cache();
                ResMgr.S!.RemoveUnusedRes();
                foreach (string kept in Directory.GetFiles(folder, "a2.corrupt-*"))
                {
                    File.Delete(kept);
                }
            }
        });
    }

    /// <summary>The server's table with one more archive whose name climbs out of the cache.</summary>
    private byte[] Escaping()
    {
        var site = new AssetDataTable();
        site.LoadPackageFromFile(Path.Combine(m_site, "export_bundles", "pk", "asset_bindle_config.bin"));
        var poisoned = new AssetDataPackage("pk", "pk", 638_000_000_020_000_000);
        // The genuine entries are carried over, so the extra name sits in an otherwise ordinary
        // table.
        poisoned.SetSerizlizeData(site.GetAssetDataPackage("pk")!.GetSerializeData());
        // The first ".." cancels "pk", which leaves "../../out.bin", two levels above the folder
        // that names are resolved against.
        poisoned.AddAssetBundleName("pk/../../../out.bin", null, "00", 1, 638_000_000_020_000_000);
        // The trailing slash is needed because the file path below is made by plain concatenation.
        string folder = Path.Combine(m_root, "escaping") + "/";
        poisoned.Save(folder);
        return File.ReadAllBytes(folder + "pk/asset_bindle_config.bin");
    }

    private byte[] SiteFile(string name) => File.ReadAllBytes(Path.Combine(m_site, "export_bundles", "pk", name));
}
