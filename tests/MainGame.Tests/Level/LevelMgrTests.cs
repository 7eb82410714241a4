/*
 * Exercises LevelMgr from archive to handed-out level. Each test sets up a resource world or a
 * host on the shipped assets, replaces the singleton with ResetInstance, calls Init and then
 * queries the store. That order matters, because Init loads the asset from whatever resources are
 * in place at that moment. Errors are read from a LogCapture opened before Init.
 */
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Res;
using VarnokFramework.Tests.Res;

namespace MainGame.Tests.Level;

/// <summary>The level store: read through a loader by the asset's bare name, copies that stay independent, faults of the data.</summary>
public sealed class LevelMgrTests
{
    /// <summary>
    /// Builds the asset text with one level per id, in the given order and with repeats kept. The
    /// levels share the same 5x5 diagonal answer and an empty State, so they differ only by Id.
    /// </summary>
    private static string Levels(params int[] ids)
    {
        const string Rows = """[{"Line":[1,0,0,0,0]},{"Line":[0,1,0,0,0]},{"Line":[0,0,1,0,0]},{"Line":[0,0,0,1,0]},{"Line":[0,0,0,0,1]}]""";
        const string Empty = """[{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}]""";
        return "{\"AllLevels\":[" + string.Join(",", ids.Select(id => $$"""{"Id":{{id}},"Answer":{{Rows}},"State":{{Empty}}}""")) + "]}";
    }

    /// <summary>
    /// Puts the text into a started world as the asset AllConfigs of the archive config/levels. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static ResWorld WithLevels(string json) => new ResWorld()
        .Archive("config/levels", [], ("AllConfigs", AssetKind.Json, "AllConfigs.json", Encoding.UTF8.GetBytes(json)))
        .Start();

    [Fact]
    public void Init_logs_the_count_and_hands_out_independent_copies()
    {
        using ResWorld w = WithLevels(Levels([.. Enumerable.Range(1, 300)]));
        using var log = new LogCapture();
        LevelMgr store = LevelMgr.ResetInstance();

        store.Init();

        Assert.Contains("300", log.Texts(LogKind.Info));
        LevelConfig first = store.GetLvConfig(7)!;
        LevelConfig second = store.GetLvConfig(7)!;
        // Changes one copy, then looks at a copy taken before the change and one taken after it,
        // so neither the copies nor the stored level may share arrays.
        first.State[2].Line[3] = 1;
        Assert.Equal(0, second.State[2].Line[3]);
        Assert.Equal(0, store.GetLvConfig(7)!.State[2].Line[3]);
        Assert.Equal((7, 300), (second.Id, store.levelCount));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_repeated_level_keeps_the_levels_before_it_and_stops_with_an_error()
    {
        using ResWorld w = WithLevels(Levels(1, 2, 2, 3));
        using var log = new LogCapture();
        LevelMgr store = LevelMgr.ResetInstance();

        store.Init();

        // Of the ids 1, 2, 2, 3 the store keeps 1 and the first 2; reading stops at the second 2,
        // so 3 is missing.
        Assert.Equal(2, store.levelCount);
        Assert.Null(store.GetLvConfig(3));
        // The first error comes from Init and the second from the GetLvConfig(3) call above, so
        // that call must stay ahead of this check.
        Assert.Equal(["AllConfigs: level 2 appears twice; the levels after it are not read", "AllConfigs: no level 3"], log.Errors);
    }

    [Fact]
    public void A_missing_asset_leaves_the_store_empty_with_an_error()
    {
        using ResWorld w = new ResWorld().Start();
        using var log = new LogCapture();
        LevelMgr store = LevelMgr.ResetInstance();

        // With no archive in the world, Init must return normally and only log.
        store.Init();

        Assert.Equal(0, store.levelCount);
        Assert.Contains("AllConfigs: the level asset is missing or not text", log.Errors);
    }

    [Fact]
    public void The_shipped_levels_load_from_their_archive()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var t = new TestHost(assetsDir: assets);
        FileMgr.ResetInstance();
        using var log = new LogCapture();
        ResMgr.S!.Init();
        LevelMgr store = LevelMgr.ResetInstance();

        store.Init();
        // A second Init must neither add the levels again nor report them as repeated, which the
        // count and the empty error list below confirm.
        store.Init();

        Assert.Equal(AppConfig.S!.MaxLv, store.levelCount);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The first value only describes the case and serves as an assertion message; the other two
    /// choose the world the store loads from and whether the file to read ahead exists.
    /// </summary>
    [Theory]
    [InlineData("the shipped archive, read ahead", "shipped", true)]
    [InlineData("another archive read ahead", "synthetic", true)]
    [InlineData("no archive file", "synthetic", false)]
    public void Levels_read_ahead_are_taken_only_from_the_very_bytes_the_store_loads(string aside, string loaded, bool fileExists)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        string shippedArchive = Path.Combine(assets, ProjectPathConfig.assetsBundleRootFolder, LevelMgr.LevelArchiveName);
        Assert.True(File.Exists(shippedArchive), aside);
        // Has to come before Init, which may then use what was read ahead. The false case passes a
        // path without a file, and the store must still load normally.
        LevelMgr.PrepareAside(fileExists ? shippedArchive : Path.Combine(assets, "no-such-archive"));

        using var log = new LogCapture();
        LevelMgr store = LevelMgr.ResetInstance();
        if (loaded == "shipped")
        {
            using var t = new TestHost(assetsDir: assets);
            FileMgr.ResetInstance();
            ResMgr.S!.Init();
            store.Init();
            // This shows that the levels are right, not whether they came from the read-ahead or
            // from a fresh read.
            Assert.Equal(AppConfig.S!.MaxLv, store.levelCount);
            Assert.Contains(AppConfig.S!.MaxLv.ToString(System.Globalization.CultureInfo.InvariantCulture), log.Texts(LogKind.Info));
        }
        else
        {
            // The store reads its own asset, whatever was read ahead from another file.
            using ResWorld w = WithLevels(Levels(1, 2, 3));
            store.Init();
            // Three levels, not MaxLv, prove that the shipped levels read ahead were not taken for
            // this archive.
            Assert.Equal(3, store.levelCount);
            Assert.Contains("3", log.Texts(LogKind.Info));
        }

        Assert.Empty(log.Errors);
    }
}
