/*
 * Runs loaders against archives and built-in files, checking what gets loaded, in which order, and
 * when it is let go. Most tests build a small packaged assets folder with ResWorld, often the
 * three archives of Panels, while two read the repository's shipped assets through a plain
 * TestHost. A loader takes references, the resource manager keeps the shared resources by name,
 * and a resource unloads when its last reference goes, though its entry stays until a later frame.
 * Asynchronous loads only advance while the test steps the host.
 */
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>Loading archives, their assets and built-in resources through loaders, and letting them go.</summary>
public sealed class ResLoaderTests
{
    /// <summary>
    /// Icon names its sprite "UI/star", which lives in ui/common, so the instantiated panel shows a
    /// sprite only if that dependency is loaded too.
    /// </summary>
    private const string Panel = """
        { "name": "MainPanel", "components": [ { "type": "RectTransform" } ],
          "children": [ { "name": "Icon", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": "UI/star" } } ] } ] }
        """;

    /// <summary>
    /// ui/panels needs both other archives, and ui/fonts holds no assets, so it is there purely as
    /// a dependency. The star enters the table under its short name, which is why tests load it as
    /// "star".
    /// </summary>
    private static ResWorld Panels() => new ResWorld()
        .Archive("ui/common", [], ("UI/star", AssetKind.Sprite, "UI/star.png", ResWorld.Png(8, 8)))
        .Archive("ui/fonts", [])
        .Archive("ui/panels", ["ui/common", "ui/fonts"], ("MainPanel", AssetKind.Template, "MainPanel.json", System.Text.Encoding.UTF8.GetBytes(Panel)))
        .Start();

    [Fact]
    public void A_mixed_case_template_loads_with_its_archive_and_dependencies_first_and_goes_when_released()
    {
        using ResWorld w = Panels();
        ResLoader loader = ResLoader.Allocate("panel", null);
        using var log = new LogCapture();

        var template = Assert.IsType<Template>(loader.LoadSync("MainPanel"));

        loader.Dump();
        // Asking for the template alone queues four resources: its archive goes ahead of it, and
        // that archive's dependencies go ahead of the archive.
        Assert.Equal(["ui/common", "ui/fonts", "ui/panels", "MainPanel"], log.Texts(LogKind.Info));
        Assert.Equal("ui/panels", w.Mgr.GetRes<AssetRes>("MainPanel")!.assetBundleName);
        Assert.Equal(3, AssetBundleRes.activeCount);

        // The loader's reference and the loaded dependant's.
        Assert.Equal(2, ((AbstractRes)w.Mgr.GetRes("ui/common", false)!).refCount);
        SceneObject panel = template.Instantiate();
        Assert.NotNull(panel.Find("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Empty(log.Errors);

        loader.Recycle2Cache();
        Assert.Equal(0, AssetBundleRes.activeCount);
        Assert.Null(AssetArchive.FindLoaded("ui/panels"));
        // Releasing unloads the archives at once, but the four entries stay in the registry until
        // the next frame sweeps them out.
        Assert.Equal(4, w.Mgr.totalResCount);
        w.Host.Host.Step();
        Assert.Equal(0, w.Mgr.totalResCount);
    }

    [Fact]
    public void The_shipped_sandbox_archive_loads_its_panel_asynchronously_through_the_panel_strategy()
    {
        using var t = new TestHost(assetsDir: Path.Combine(RepositoryRoot(), "assets"));
        // Without ResWorld the test has to do this itself: the process-wide file manager must be
        // reset before Init, so that the table is read from this host's assets.
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        ResLoader loader = ResLoader.Allocate("sandbox", UILoaderStrategy.S);
        int finished = 0;

        // Only the archive is queued. The template and sprites checked below are never asked for
        // by name; the strategy passed to Allocate loads them.
        loader.Add2Load("ui/sandbox", null, true);
        loader.LoadAsync(() => finished++);
        // The bound of 5000 frames, each with a short sleep for the worker threads, turns a load
        // that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 5000 && finished == 0; i++)
        {
            t.Host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(1, finished);
        Assert.True(loader.IsAllResLoadSuccess());
        Assert.IsType<Template>(ResMgr.S.GetAsset<Template>("SandboxPanel"));
        Assert.All(["star", "heart", "panel", "button"], n => Assert.IsType<Sprite>(ResMgr.S.GetAsset<Sprite>(n)));
        loader.Recycle2Cache();
    }

    [Fact]
    public void The_level_asset_loads_by_its_bare_name_from_the_shipped_archives_as_the_level_store_asks()
    {
        string assets = Path.Combine(RepositoryRoot(), "assets");
        using var t = new TestHost(assetsDir: assets);
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        ResLoader loader = ResLoader.Allocate("levelLoader", null);

        var text = Assert.IsType<TextAsset>(loader.LoadSync("AllConfigs"));

        // The archive holds the asset without the whitespace between tokens: the same JSON, smaller.
        string source = File.ReadAllText(Path.Combine(assets, "Resources", "AllConfigs.json"));
        // DeepEquals compares the parsed values, so differences in whitespace do not matter here.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(source), JsonNode.Parse(text.Text)));
        Assert.True(text.Text.Length < source.Length);
        // The loader was given only "AllConfigs"; the table led it to the archive config/levels,
        // which is now registered as well.
        Assert.IsType<AssetBundleRes>(ResMgr.S.GetRes("config/levels", false));
        loader.Recycle2Cache();
    }

    [Fact]
    public void A_dependency_stays_loaded_while_an_archive_that_needs_it_is_held()
    {
        using ResWorld w = Panels();
        ResLoader first = ResLoader.Allocate("first", null);
        ResLoader second = ResLoader.Allocate("second", null);
        first.LoadSync("ui/common");
        second.LoadSync("ui/panels");

        // ui/common has three references at this point: one from each loader and one from the
        // loaded ui/panels. This call leaves two.
        first.Recycle2Cache();
        Assert.NotNull(AssetArchive.FindLoaded("ui/common"));
        // Drops the second loader's own reference, so only ui/panels still holds ui/common.
        // Recycling the loader then releases ui/panels, which gives up its dependencies with it.
        second.ReleaseRes("ui/common");
        second.ReleaseRes("ui/fonts");
        Assert.NotNull(AssetArchive.FindLoaded("ui/common"));

        second.Recycle2Cache();
        Assert.Null(AssetArchive.FindLoaded("ui/common"));
        Assert.Equal(0, AssetBundleRes.activeCount);
    }

    [Fact]
    public void A_scene_is_ready_once_its_archive_is_loaded()
    {
        using ResWorld w = new ResWorld().Archive("levels/intro", [], ("Intro", AssetKind.Scene, "Intro.json", """{ "name": "Intro" }"""u8.ToArray())).Start();
        ResLoader loader = ResLoader.Allocate("scene", null);

        // A scene has no asset object to hand back, so the null is no failure; success shows in
        // the state of its SceneRes.
        Assert.Null(loader.LoadSync("Intro"));

        SceneRes scene = w.Mgr.GetRes<SceneRes>("Intro")!;
        Assert.Equal((eResState.kReady, "levels/intro"), (scene.resState, scene.assetBundleName));
        Assert.NotNull(AssetArchive.FindLoaded("levels/intro"));
        loader.Recycle2Cache();
    }

    [Fact]
    public void Twenty_asynchronous_loads_run_at_most_eight_at_once_and_complete_once()
    {
        using ResWorld w = new();
        for (int i = 0; i < 20; i++)
        {
            w.Builtin($"Texts/t{i}.txt", "text " + i);
        }

        w.Start();
        ResLoader loader = ResLoader.Allocate("many", null);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(loader.Add2Load($"Resources/Texts/t{i}", null, true));
        }

        int finished = 0;
        int most = 0;
        loader.LoadAsync(() => finished++);
        w.StepUntil(() =>
        {
            // StepUntil evaluates this condition before and after each frame, so the highest
            // number of running loads is sampled throughout. Expecting exactly 8 proves both that
            // the limit is reached and that it is not passed.
            most = Math.Max(most, w.Mgr.currentRoutineCount);
            return finished > 0;
        });

        Assert.Equal((1, 8), (finished, most));
        Assert.True(loader.IsAllResLoadSuccess());
        Assert.Equal("text 19", w.Mgr.GetAsset<TextAsset>("Resources/Texts/t19")!.Text);
        loader.Recycle2Cache();
    }

    [Fact]
    public void A_sync_load_during_an_async_load_returns_false_and_the_async_load_finishes()
    {
        using ResWorld w = Panels();
        ResLoader loader = ResLoader.Allocate("a", null);
        loader.Add2Load("ui/common", null, true);
        bool? told = null;
        loader.LoadAsync(null);
        IRes res = w.Mgr.GetRes("ui/common", false)!;
        // Registered on the resource itself while it is loading, so it reports the result of the
        // asynchronous load that is already running.
        res.RegisterResListener((ok, _) => told = ok);

        Assert.Equal(eResState.kLoading, res.resState);
        // The load in progress is left alone: the call is refused at once, and the count of one
        // active archive below shows that nothing was loaded twice.
        Assert.False(res.LoadSync());
        w.StepUntil(() => told is not null);

        Assert.True(told);
        Assert.Equal(eResState.kReady, res.resState);
        Assert.Equal(1, AssetBundleRes.activeCount);
        loader.Recycle2Cache();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadImage_drops_the_archives_and_keeps_or_unloads_the_assets_loaded_from_them(bool unloadAssets)
    {
        using ResWorld w = Panels();
        ResLoader loader = ResLoader.Allocate("a", null);
        var star = Assert.IsType<Sprite>(loader.LoadSync("star"));

        loader.UnloadImage(unloadAssets);

        Assert.Null(AssetArchive.FindLoaded("ui/common"));
        Assert.Equal(0, AssetBundleRes.activeCount);
        // With false the sprite outlives its archive; with true its texture is disposed along with
        // it.
        Assert.Equal(unloadAssets, star.Texture.IsDisposed);
        // The resource keeps its reference to the sprite in both cases, even when the texture is
        // already disposed. Releasing the loader is what disposes it in the false case.
        Assert.Same(star, w.Mgr.GetAsset<Sprite>("star"));
        loader.Recycle2Cache();
        Assert.True(star.Texture.IsDisposed);
    }

    [Fact]
    public void Two_loaders_share_one_resource_which_unloads_when_both_let_go_and_comes_back_when_asked_again()
    {
        using ResWorld w = Panels();
        ResLoader first = ResLoader.Allocate("first", null);
        ResLoader second = ResLoader.Allocate("second", null);
        var star = Assert.IsType<Sprite>(first.LoadSync("star"));
        Assert.Same(star, second.LoadSync("star"));
        // Adding a name the loader already holds succeeds but takes no further reference, so the
        // count is 2, one for each loader.
        Assert.True(first.Add2Load("star", null, true));
        var res = (AbstractRes)w.Mgr.GetRes("star", false)!;
        Assert.Equal(2, res.refCount);

        // The count goes from 2 to 1, so the texture survives; the second loader's release takes
        // it to 0 and unloads it.
        first.ReleaseRes("star");
        Assert.False(star.Texture.IsDisposed);
        second.ReleaseAllRes();

        Assert.True(star.Texture.IsDisposed);
        Assert.Equal(eResState.kWaiting, res.resState);
        // No frame has been stepped since the release, so the entry is still registered and the
        // third loader revives that same object.
        ResLoader third = ResLoader.Allocate("third", null);
        Assert.IsType<Sprite>(third.LoadSync("star"));
        Assert.Same(res, w.Mgr.GetRes("star", false));
        Assert.Equal(eResState.kReady, res.resState);
        first.Recycle2Cache();
        second.Recycle2Cache();
        third.Recycle2Cache();
    }

    [Fact]
    public void A_loader_released_during_an_async_load_leaves_the_archive_to_finish_and_be_cleaned_up_later()
    {
        using ResWorld w = Panels();
        ResLoader loader = ResLoader.Allocate("a", null);
        bool called = false;
        loader.Add2Load("ui/fonts", null, true);
        loader.LoadAsync(() => called = true);
        IRes res = w.Mgr.GetRes("ui/fonts", false)!;

        // The archive is still loading, so it cannot be unloaded yet. It finishes without an owner
        // and stays registered, while the loader's completion is dropped.
        loader.Recycle2Cache();
        w.StepUntil(() => res.resState != eResState.kLoading);

        Assert.False(called);
        Assert.Same(res, w.Mgr.GetRes("ui/fonts", false));
        // Releasing another archive and stepping a frame brings on the cleanup that also removes
        // the finished ui/fonts, which nobody holds.
        ResLoader other = ResLoader.Allocate("b", null);
        other.LoadSync("ui/common");
        other.Recycle2Cache();
        w.Host.Host.Step();
        Assert.Null(w.Mgr.GetRes("ui/fonts", false));
        Assert.Equal(0, AssetBundleRes.activeCount);
    }

    [Fact]
    public void Names_that_resolve_to_nothing_fail_their_loader_cleanly()
    {
        using ResWorld w = Panels();
        // Overwritten after the table was loaded: ui/fonts is still a known name, so adding it
        // succeeds and the failure comes only when its bytes are read.
        File.WriteAllBytes(Path.Combine(w.Export, "ui", "fonts"), [1, 2, 3]);
        ResLoader loader = ResLoader.Allocate("a", null);
        using var log = new LogCapture();

        // Neither an empty name nor one that fits no table entry and no prefix yields a resource,
        // so nothing is queued.
        Assert.False(loader.Add2Load("", null, true));
        Assert.False(loader.Add2Load("Nowhere", null, true));
        // The "Resources/" prefix is enough to create a resource, so this one fails later, at the
        // load itself.
        Assert.Null(loader.LoadSync("Resources/Missing"));
        Assert.True(loader.Add2Load("ui/fonts", null, true));
        int finished = 0;
        loader.LoadAsync(() => finished++);
        w.StepUntil(() => finished > 0);

        Assert.False(loader.IsAllResLoadSuccess());
        // A failed load goes back to kWaiting, from which it can be tried again. The completion
        // still ran, so callers must ask IsAllResLoadSuccess for the outcome.
        Assert.Equal(eResState.kWaiting, w.Mgr.GetRes("ui/fonts", false)!.resState);
        Assert.Contains("Res Name Is Null.", log.Errors);
        Assert.Contains("Not Find ResCreate For Res:Nowhere", log.Errors);
        Assert.Contains("Failed to Load Asset From Resources:Missing", log.Errors);
        Assert.Contains("Failed Load AssetBundle:ui/fonts", log.Errors);
        loader.Recycle2Cache();
    }

    [Fact]
    public void An_asset_the_table_gives_no_archive_never_loads_and_adds_no_archive()
    {
        using ResWorld w = Panels();
        // The entry must go into the table that Start loaded. Index 7 lies beyond the package's
        // three archives, so no archive can be found for it.
        AssetDataTable.S.GetAssetDataPackage("ui")!.AddAssetData(new AssetData("orphan", eResType.kABAsset, 7));
        ResLoader loader = ResLoader.Allocate("a", null);
        using var log = new LogCapture();
        int finished = 0;

        Assert.True(loader.Add2Load("orphan", null, true));
        loader.LoadAsync(() => finished++);

        // No frame was stepped: a resource that cannot start loading does not hold up the
        // completion.
        Assert.Equal(1, finished);
        Assert.Null(w.Mgr.GetRes<AssetRes>("orphan")!.assetBundleName);
        // The one entry is the orphan itself, so the failed lookup registered no archive.
        Assert.Equal(1, w.Mgr.totalResCount);
        Assert.Contains("Not Find AssetBundle In Config:7", log.Errors);
        loader.Recycle2Cache();
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file, and throws at the
    /// top of the drive rather than return a path that would fail later with a less clear error.
    /// </summary>
    private static string RepositoryRoot()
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
}
