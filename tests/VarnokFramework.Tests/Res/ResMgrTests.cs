/*
 * Tests the resource manager's registry, the way ResFactory picks a class for a name or type
 * number, the check for a new install, and the resources loaded from addresses and local files.
 * ResWorld supplies the host and the packaged table, and its Start runs ResMgr.Init, so whatever
 * Init has to find must be in place before that call. Web requests use file addresses inside the
 * host's data folder, which keeps them off the network. Their results arrive only while frames are
 * stepped.
 */
using System.Text;
using Engine.Assets;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Core.Containers;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>The registry, the factory's choices, the new-install check and the kinds fetched by web requests.</summary>
public sealed class ResMgrTests
{
    [Fact]
    public void The_factory_prefers_the_table_then_the_latest_prefix_and_refuses_the_rest()
    {
        using ResWorld w = new ResWorld().Archive("ui/panels", [], ("Resources/Config", AssetKind.Json, "Config.json", "{}"u8.ToArray())).Start();
        // The name now fits both a table entry and the "Resources/" prefix, and the table wins.
        // The lookup ignores case, as the entry is in lower case and the request is not.
        AssetDataTable.S.GetAssetDataPackage("ui")!.AddAssetData(new AssetData("resources/logo", eResType.kABAsset, 0));
        using var log = new LogCapture();

        Assert.IsType<AssetRes>(ResFactory.Create("Resources/Logo"));
        Assert.IsType<InternalRes>(ResFactory.Create("Resources/Other"));
        Assert.IsType<LocalAudioRes>(ResFactory.Create("LocalMusic:Resources/a.wav"));
        Assert.IsType<NetTextRes>(ResFactory.Create("NetText:http://x"));
        Assert.IsType<AssetBundleRes>(ResFactory.Create("ui/panels"));
        // An explicit type skips the choice by name: the object is made although the table has no
        // "x", and the gap is only logged.
        Assert.IsType<SceneRes>(ResFactory.Create("x", eResType.kABScene));
        Assert.Null(ResFactory.Create("nothing"));
        Assert.Null(ResFactory.Create("x", 9));
        // Each invalid registration is refused with an error of its own and does not throw.
        ResFactory.RegisterResCreate("", name => new InternalRes());
        ResFactory.RegisterResCreate("Fake:", null);
        ResFactory.RegisterResCreateWarp(null);

        // The messages come in the order of the calls above, starting with the scene that is not
        // in the table.
        Assert.Equal(
            ["Not Find AssetData For Asset:x", "Not Find ResCreate For Res:nothing", "Invalid assetType :9", "Register InValid Creator.", "Register InValid Creator.", "Register InValid Wrap."],
            log.Errors);
    }

    [Theory]
    [InlineData(eResType.kAssetBundle, typeof(AssetBundleRes))]
    [InlineData(eResType.kABAsset, typeof(AssetRes))]
    [InlineData(eResType.kABScene, typeof(SceneRes))]
    [InlineData(eResType.kInternal, typeof(InternalRes))]
    [InlineData(eResType.kNetImageRes, typeof(NetImageRes))]
    [InlineData(eResType.kHotUpdateRes, typeof(HotUpdateRes))]
    public void The_factory_makes_every_kind_by_its_type_number(short type, Type kind)
    {
        using ResWorld w = new ResWorld().Start();
        using var log = new LogCapture();

        Assert.IsType(kind, ResFactory.Create("some/name", type));
        // "some/name" is in no table, so other errors may well be logged; only a rejected type
        // number would be wrong here.
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("Invalid assetType", StringComparison.Ordinal));
    }

    [Fact]
    public void Released_resources_stay_registered_until_the_next_frame_and_come_back_as_the_same_object()
    {
        using ResWorld w = new ResWorld().Builtin("Texts/a.txt", "a").Start();
        // Passing false only looks the name up and creates nothing, as the count of 0 confirms.
        Assert.Null(w.Mgr.GetRes("Resources/Texts/a", false));
        Assert.Equal(0, w.Mgr.totalResCount);
        ResLoader loader = ResLoader.Allocate("a", null);
        var text = Assert.IsType<TextAsset>(loader.LoadSync("Resources/Texts/a"));
        IRes res = w.Mgr.GetRes("Resources/Texts/a", false)!;

        // The asset goes at once, but the entry stays until the next frame, so loading the name
        // again before that reuses the same object.
        loader.ReleaseAllRes();
        Assert.Null(res.asset);
        Assert.Same(res, w.Mgr.GetRes("Resources/Texts/a", false));
        Assert.Equal(eResState.kWaiting, res.resState);
        Assert.Equal(text.Text, Assert.IsType<TextAsset>(loader.LoadSync("Resources/Texts/a")).Text);
        Assert.Same(res, w.Mgr.GetRes("Resources/Texts/a", false));

        // Read just before the frame that sweeps the entry out, so that the growth by one can be
        // put down to this resource.
        int pooled = ObjectPool<InternalRes>.S.currentCount;
        loader.Recycle2Cache();
        w.Host.Host.Step();
        Assert.Null(w.Mgr.GetRes("Resources/Texts/a", false));
        Assert.Equal(pooled + 1, ObjectPool<InternalRes>.S.currentCount);
        // The object is back in the pool with its name cleared, so a reference kept past the sweep
        // no longer stands for the resource.
        Assert.Equal(string.Empty, res.name);
    }

    /// <summary>
    /// The stored time is 100. Packaged times 99, 100 and 101 differ by at most one and count as
    /// the same install, while 98 and 102 differ by two. An empty key, or a package the table
    /// lacks, means a new install even when the times are equal.
    /// </summary>
    [Theory]
    [InlineData("ui", 99, false)]
    [InlineData("ui", 100, false)]
    [InlineData("ui", 101, false)]
    [InlineData("ui", 98, true)]
    [InlineData("ui", 102, true)]
    [InlineData("", 100, true)]
    [InlineData("other", 100, true)]
    public void A_new_install_is_a_missing_key_package_or_a_build_time_further_than_one_from_the_stored(string storedKey, long packagedTime, bool isNew)
    {
        using ResWorld w = new ResWorld().Archive("ui/panels", []).Start();
        // Set after Start, because Init records a package and build time of its own in these
        // settings.
        AssetDataTable.S.GetAssetDataPackage("ui")!.buildTime = packagedTime;
        Application.Settings.SetString(ResMgr.INNER_RES_PACKAGE, storedKey);
        Application.Settings.SetInt(ResMgr.INNER_RES_BUILDTIME, 100);

        Assert.Equal(isNew, w.Mgr.CheckIsNewInstall());
    }

    [Fact]
    public void After_an_update_stale_downloaded_archives_are_deleted_and_the_packaged_table_is_recorded()
    {
        // Start is held back until the downloaded files exist, as the cleanup happens inside Init.
        // The world must still be made first, since the paths below depend on its host.
        using var w = new ResWorld();
        string cache = PathHelper.persistentDataPath4Res;
        var downloaded = new AssetDataTable();
        // The packaged table enters both archives with 1 where this call passes 0 and the next one
        // 10. The downloaded ui/panels is thus behind its packaged version and ui/kept ahead, and
        // only the first is deleted.
        downloaded.AddAssetBundleName("ui/panels", null, "old", 1, 0, out AssetDataPackage? old);
        downloaded.AddAssetBundleName("ui/kept", null, "other", 1, 10, out _);
        old!.buildTime = 5;
        downloaded.Save(cache + "export_bundles/");
        File.WriteAllText(PathHelper.AssetBundleName2PersistPath("ui/panels"), "stale");
        File.WriteAllText(PathHelper.AssetBundleName2PersistPath("ui/kept"), "kept");
        w.Archive("ui/panels", []).Archive("ui/kept", []);
        // Leaves the downloaded copy as the only file for ui/kept.
        File.Delete(Path.Combine(w.Export, "ui/kept"));
        using var log = new LogCapture();

        w.Start();

        Assert.False(File.Exists(PathHelper.AssetBundleName2PersistPath("ui/panels")));
        Assert.True(File.Exists(PathHelper.AssetBundleName2PersistPath("ui/kept")));
        Assert.Equal("ui", Application.Settings.GetString(ResMgr.INNER_RES_PACKAGE));
        // The setting holds an int while the build time is a long, so both sides are compared by
        // the low 32 bits.
        Assert.Equal(unchecked((int)AssetDataTable.S.GetAssetDataPackage("ui")!.buildTime), Application.Settings.GetInt(ResMgr.INNER_RES_BUILDTIME));
        // Once the package and time are recorded, the next check no longer sees a new install.
        Assert.False(w.Mgr.CheckIsNewInstall());
    }

    [Fact]
    public void Dumps_list_the_loaded_archives_and_the_active_loaders()
    {
        using ResWorld w = new ResWorld().Archive("ui/panels", []).Archive("ui/common", []).Start();
        ResLoader loader = ResLoader.Allocate("dumped", null);
        loader.LoadSync("ui/common");
        loader.Add2Load("ui/panels", null, true);
        using var log = new LogCapture();

        w.Mgr.Dump();
        ResLoader.DumpAllResLoaderState();

        string[] lines = [.. log.Texts(LogKind.Info)];
        // ui/panels is only queued, yet it is listed: the dump names the registered archives,
        // while ActiveCount covers just the loaded one.
        Assert.Equal("## BEGIN DUMP ALL AssetBundle State# ActiveCount:1\n    #ABName:ui/common\n    #ABName:ui/panels\n## END DUMP ALL AssetBundle State\n", lines[0]);
        // The count is read from the loader class rather than written as 1, since loaders left by
        // other tests would raise it.
        Assert.StartsWith($"## BEGIN DUMP ALL ResLoader State# ActiveCount:{ResLoader.activeResLoaderCount}\n", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("    #LoaderName:dumped\n## END DUMP ALL ResLoader State\n", lines[1], StringComparison.Ordinal);
        loader.Recycle2Cache();
    }

    [Fact]
    public void Web_texts_and_images_load_from_their_addresses_and_a_failure_leaves_them_loadable()
    {
        using ResWorld w = new ResWorld().Start();
        string folder = Path.Combine(w.Host.DataDir, "web");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "t.txt"), "héllo");
        string text = "NetText:" + new Uri(Path.Combine(folder, "t.txt")).AbsoluteUri;
        // No p.png exists yet, so the first request for the image is bound to fail while the text
        // succeeds.
        string image = "NetImage:" + new Uri(Path.Combine(folder, "p.png")).AbsoluteUri;
        ResLoader loader = ResLoader.Allocate("web", null);
        using var log = new LogCapture();
        int finished = 0;

        loader.Add2Load(text, null, true);
        loader.Add2Load(image, null, true);
        // Web resources load only asynchronously, so a synchronous load is refused.
        Assert.False(w.Mgr.GetRes(text, false)!.LoadSync());
        loader.LoadAsync(() => finished++);
        w.StepUntil(() => finished > 0);

        Assert.Equal("héllo", w.Mgr.GetRes(text, false)!.rawAsset);
        IRes photo = w.Mgr.GetRes(image, false)!;
        Assert.Equal(eResState.kWaiting, photo.resState);
        // Skipping 9 characters removes "NetImage:", because the message carries the bare address.
        Assert.Contains(log.Errors, e => e.StartsWith("Res:" + image[9..] + ", WWW Errors:", StringComparison.Ordinal));

        // A reply that is not an image fails the same way, rather than making a ready resource without a texture.
        File.WriteAllText(Path.Combine(folder, "p.png"), "<html>");
        // The failure put the resource back to kWaiting, so the same object can simply be asked to
        // load again.
        photo.LoadAsync();
        w.StepUntil(() => photo.resState != eResState.kLoading);
        Assert.Equal(eResState.kWaiting, photo.resState);
        Assert.Contains("Res:" + image[9..] + ", WWW Errors:the reply is not an image", log.Errors);

        File.WriteAllBytes(Path.Combine(folder, "p.png"), ResWorld.Png(4, 2));
        photo.LoadAsync();
        w.StepUntil(() => photo.resState == eResState.kReady);
        Assert.Equal(4, Assert.IsType<Texture>(photo.asset).Width);
        // Held separately, because the resource lets go of its texture when it is released.
        var texture = (Texture)photo.asset!;
        loader.Recycle2Cache();
        Assert.True(texture.IsDisposed);
    }

    [Fact]
    public void A_web_resource_released_mid_request_ends_waiting_told_false_without_a_message()
    {
        using ResWorld w = new ResWorld().Start();
        string file = Path.Combine(w.Host.DataDir, "t.txt");
        File.WriteAllText(file, "x");
        string name = "NetText:" + new Uri(file).AbsoluteUri;
        ResLoader loader = ResLoader.Allocate("web", null);
        bool? told = null;
        loader.Add2Load(name, null, true);
        loader.LoadAsync(null);
        IRes res = w.Mgr.GetRes(name, false)!;
        // Registered on the resource and not through the loader, whose callbacks are dropped when
        // it is given back.
        res.RegisterResListener((ok, _) => told = ok);
        using var log = new LogCapture();

        Assert.Equal(eResState.kLoading, res.resState);
        loader.Recycle2Cache();
        w.StepUntil(() => told is not null);

        // The request runs to its end, but its reply is thrown away: listeners hear false and no
        // text is kept, yet nothing is logged, as a release is not an error.
        Assert.False(told);
        Assert.Equal(eResState.kWaiting, res.resState);
        Assert.Null(res.rawAsset);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Photo_names_hash_the_address_the_same_in_every_run()
    {
        using ResWorld w = new ResWorld().Start();
        var res = (NetImageRes)ResFactory.Create("NetImage:https://example.com/photo.png")!;
        var text = (NetTextRes)ResFactory.Create("NetText:https://example.com/photo.png")!;

        // .NET seeds string.GetHashCode anew for each process, so a fixed number here shows that
        // another hash is used. Otherwise the local file name of an address would change from run
        // to run.
        Assert.Equal("Photo_1868550541", res.hashCode);
        // The path depends on the address alone, not on the kind of resource.
        Assert.Equal(res.localResPath, text.localResPath);
        Assert.Equal(PathHelper.persistentDataPath4Photo + "Photo_1868550541", res.localResPath);
        Assert.Equal("https://example.com/photo.png", res.url);
    }

    [Fact]
    public void Local_music_loads_a_clip_from_its_file_and_a_bare_prefix_never_starts()
    {
        using ResWorld w = new ResWorld().Start();
        string file = Path.Combine(w.Host.DataDir, "song.wav");
        File.WriteAllBytes(file, Wav(8000));
        ResLoader loader = ResLoader.Allocate("music", null);
        int finished = 0;
        loader.Add2Load("LocalMusic:" + file, null, true);
        // The bare prefix still creates a resource, but without a path it never starts, and it
        // must not keep the completion from running.
        loader.Add2Load("LocalMusic:", null, true);

        loader.LoadAsync(() => finished++);
        w.StepUntil(() => finished > 0);

        // 8000 frames at 8000 per second make one second.
        Assert.Equal(1f, Assert.IsType<AudioClip>(w.Mgr.GetAsset<AudioClip>("LocalMusic:" + file)).Length, 3);
        Assert.Equal(eResState.kWaiting, w.Mgr.GetRes("LocalMusic:", false)!.resState);
        loader.Recycle2Cache();
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file at 8000 Hz. A frame takes 2 bytes, so 8000 frames give 16000
    /// bytes of silence and a RIFF size of 36 + 16000 = 16036, which is the file length without its
    /// first 8 bytes.
    /// </summary>
    private static byte[] Wav(int frames)
    {
        using var s = new MemoryStream();
        using (var b = new BinaryWriter(s, Encoding.ASCII, leaveOpen: true))
        {
            // The tags are written as bytes because BinaryWriter puts a length in front of a
            // string.
            b.Write("RIFF"u8);
            b.Write(36 + (frames * 2));
            b.Write("WAVEfmt "u8);
            b.Write(16);
            // The casts set the field width: a plain int would take 4 bytes and shift the rest of
            // the header.
            b.Write((short)1);
            b.Write((short)1);
            b.Write(8000);
            // Bytes per second: 8000 frames of 2 bytes.
            b.Write(16000);
            b.Write((short)2);
            b.Write((short)16);
            b.Write("data"u8);
            b.Write(frames * 2);
            b.Write(new byte[frames * 2]);
        }

        // Read only after the writer is disposed and has flushed; leaveOpen keeps the stream
        // usable until then.
        return s.ToArray();
    }
}
