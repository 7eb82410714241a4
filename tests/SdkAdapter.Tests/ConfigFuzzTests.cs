/*
 * Runs the advert and analytics configuration parsers over mutated copies of valid text, and
 * checks that the shipped configurations name the expected places and services. The fuzz callbacks
 * assert nothing themselves: they parse, read the results and leave the verdict to Fuzz.Run.
 * Shipped finds the real files by walking up from the test output folder.
 */
using System.Text;
using Nonogram.Testing;
using SdkAdapter.Ads;
using SdkAdapter.Event;

namespace SdkAdapter.Tests;

public sealed class ConfigFuzzTests
{
    [Fact]
    public void MutatedAdvertConfigurationsLoadOrAreRefusedWithALine()
    {
        using var log = new LogCapture();
        byte[][] samples = [Encoding.UTF8.GetBytes(SdkFixture.Ads), File.ReadAllBytes(Shipped("adconfig"))];
        Fuzz.Run(samples, 3000, 6101, bytes =>
        {
            // A refused text gives null, which the loop treats as an empty list, so refusal is an
            // accepted outcome.
            List<AdPlatformConfig>? configs = ConfigText.ParseList(Encoding.UTF8.GetString(bytes), "adconfig", SdkJsonContext.Default.ListAdPlatformConfig);
            foreach (AdPlatformConfig config in configs ?? [])
            {
                config.Resolve();
                // The count is thrown away; it is there to visit each unit entry, after Resolve
                // has run on its network.
                _ = config.adConfigs.Count(c => c.isKnown);
            }
        });
    }

    [Fact]
    public void MutatedAnalyticsConfigurationsLoadOrAreRefusedWithALine()
    {
        using var log = new LogCapture();
        byte[][] samples = [Encoding.UTF8.GetBytes(SdkFixture.Reports), File.ReadAllBytes(Shipped("event_report_configs"))];
        Fuzz.Run(samples, 3000, 6301, bytes =>
        {
            List<EventReportConfig>? configs = ConfigText.ParseList(Encoding.UTF8.GetString(bytes), "event_report_configs", SdkJsonContext.Default.ListEventReportConfig);
            foreach (EventReportConfig config in configs ?? [])
            {
                _ = config.platform;
            }
        });
    }

    [Fact]
    public void TheShippedConfigurationsNameTheThreePlaces()
    {
        List<AdPlatformConfig> ads = ConfigText.ParseList(File.ReadAllText(Shipped("adconfig")), "adconfig", SdkJsonContext.Default.ListAdPlatformConfig)!;
        foreach (AdPlatformConfig network in ads)
        {
            network.Resolve();
        }

        // Disabled networks are left out. Distinct and Order below let several units share a place
        // in any file order.
        AdConfig[] units = [.. ads.Where(n => n.enable).SelectMany(n => n.adConfigs)];
        Assert.All(units, u => Assert.True(u.isKnown));
        Assert.Equal(["banner0", "inter0", "reward0"], units.Select(u => u.sceneName).Distinct().Order());
        List<EventReportConfig> reports = ConfigText.ParseList(File.ReadAllText(Shipped("event_report_configs")), "event_report_configs", SdkJsonContext.Default.ListEventReportConfig)!;
        Assert.Equal([EventPlatform.Firebase, EventPlatform.Facebook, EventPlatform.Adjust], reports.Where(r => r.enable).Select(r => r.platform));
    }

    /// <summary>
    /// Climbs parent folders until one holds Nonogram.slnx. If none does, dir ends as null and
    /// Path.Combine throws, so the tests need to run from inside the repository tree.
    /// </summary>
    private static string Shipped(string name)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Nonogram.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return Path.Combine(dir!, "assets", "Resources", name + ".json");
    }
}
