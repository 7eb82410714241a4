/*
 * Compares AppConfig's MaxLv with the level asset read straight from disk, without the level
 * store.
 */
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Config;

namespace MainGame.Tests.Level;

/// <summary>The build's highest level agrees with the shipped level asset.</summary>
public sealed class ShippedMaxLvTests
{
    [Fact]
    public void MaxLv_is_the_number_of_shipped_levels_and_each_one_exists()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var t = new TestHost(assetsDir: assets);
        LevelConfigs shipped = LevelJson.ReadConfigs(File.ReadAllText(Path.Combine(assets, "Resources", "AllConfigs.json")), "AllConfigs")!;

        int maxLv = AppConfig.S!.MaxLv;

        Assert.Equal(shipped.AllLevels.Count, maxLv);
        // The sorted ids must run from 1 without gaps or repeats; ids 1, 2, 4 would pass the count
        // check with MaxLv 3 but fail here.
        Assert.Equal(Enumerable.Range(1, maxLv), shipped.AllLevels.Select(l => l.Id).Order());
    }
}
