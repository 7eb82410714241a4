/*
 * Checks simulated ad and analytics services from the outside: the log files they leave, the
 * option string that sets their behaviour, and the time and odds of an ad load. Each test that
 * needs a host or fixture builds its own and disposes it at the end, so the tests share no fields.
 * Log files are read only after a flush has succeeded, and ad results are counted only after the
 * host's clock has been moved by hand and the fixture has settled.
 */
using System.Text.Json;
using Nonogram.Testing;
using SdkAdapter.Platform;

namespace SdkAdapter.Tests;

public sealed class StandInTests
{
    [Fact]
    public void AnalyticsLinesAreJsonPerServiceAndAFullFileIsMovedAside()
    {
        using var test = new TestHost();
        string big = new('x', 10_000);
        // At a little over 10,000 bytes a line, 230 lines come to about 2.3 MB. That must stay
        // above twice MaxFileBytes for a second rotation to happen, so raise the count if the
        // limit grows.
        const int Count = 230;
        for (int i = 0; i < Count; i++)
        {
            AnalyticsLog.Write("rotating", "e" + i, new() { ["i"] = (long)i, ["pad"] = big, ["f"] = 0.5 });
        }

        AnalyticsLog.Write(AnalyticsLog.Facebook, "other");
        Assert.True(AnalyticsLog.Flush(TimeSpan.FromSeconds(30)));
        string current = AnalyticsLog.FileOf(test.Folders.PersistentData, "rotating");
        string older = Path.Combine(AnalyticsLog.FolderUnder(test.Folders.PersistentData), "rotating.1.jsonl");
        Assert.InRange(new FileInfo(current).Length, 1, AnalyticsLog.MaxFileBytes);
        // A line takes about 10 KB, so a file moved aside when the next line no longer fits ends
        // less than 20,000 bytes short of the limit.
        Assert.InRange(new FileInfo(older).Length, AnalyticsLog.MaxFileBytes - 20_000, AnalyticsLog.MaxFileBytes);

        // Two rotations happened: the oldest lines are gone, the rest are whole and in order.
        string[] lines = [.. File.ReadAllLines(older), .. File.ReadAllLines(current)];
        int[] order = [.. lines.Select(l =>
        {
            using JsonDocument doc = JsonDocument.Parse(l);
            JsonElement root = doc.RootElement;
            Assert.Equal("rotating", root.GetProperty("service").GetString());
            Assert.True(root.GetProperty("time").TryGetDateTimeOffset(out _));
            Assert.Equal(0.5, root.GetProperty("params").GetProperty("f").GetDouble());
            return root.GetProperty("params").GetProperty("i").GetInt32();
        })];
        // The number of surviving lines need not be known: if 150 are left, they must be exactly
        // 80 to 229. A gap, a duplicate or a swapped pair fails.
        Assert.Equal(Enumerable.Range(Count - order.Length, order.Length), order);
        // Parsing the whole file as one document passes only if it holds a single line, so nothing
        // from the rotating service leaked into it.
        Assert.Equal("other", JsonDocument.Parse(File.ReadAllText(AnalyticsLog.FileOf(test.Folders.PersistentData, AnalyticsLog.Facebook))).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void TheOptionSetsEveryBehaviourAndRefusesFaults()
    {
        Assert.True(StandInSettings.TryParse("fill=0.8,latency=1.5,fail-show=0.1,earn=after,fail-load=0.2,paid=1234567,firebase=fail,store=ok,update=both", out StandInSettings s, out _));
        Assert.Equal(
            (0.8, 1.5, 0.1, RewardTiming.AfterClose, 0.2, 1234567L, false, true, UpdateOffer.Both),
            (s.Fill, s.Latency, s.FailShow, s.Earn, s.FailLoad, s.Paid, s.FirebaseAvailable, s.StoreAvailable, s.Update));
        // A comma separates options, so "fill=0,8" is not a decimal but "fill=0" followed by a
        // stray "8".
        foreach (string bad in new[] { "fill=1.5", "fill", "latency=-1", "earn=sometimes", "colour=red", "fill=0,8", "currency=usd" })
        {
            Assert.False(StandInSettings.TryParse(bad, out StandInSettings d, out string? error), bad);
            // The very same Default instance must come back, so a refused string cannot leave some
            // of its options applied.
            Assert.Same(StandInSettings.Default, d);
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void ALoadTakesTheLatencyAndFillsAtTheRate()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Latency = 2, Fill = 0.5, Seed = 7 });
        int loaded = 0;
        int noFill = 0;
        for (int i = 0; i < 200; i++)
        {
            var ad = new InterstitialAd("u" + i);
            ad.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);
            ad.OnAdFailedToLoad += (_, e) =>
            {
                // Failures with another code go uncounted, so the total of 200 below also shows
                // that no load failed for a different reason.
                if (e.LoadAdError.GetCode() == LoadAdError.NoFill)
                {
                    Interlocked.Increment(ref noFill);
                }
            };
            ad.LoadAd(new AdRequest());
        }

        // The clock stops at 1.9 s, just short of the 2 s latency, then moves on to 2.1 s, just
        // past it.
        f.Host.Advance(1.9);
        f.Settle(1);
        Assert.Equal(0, loaded + noFill);
        f.Host.Advance(0.2);
        f.Settle(1);
        Assert.Equal(200, loaded + noFill);
        // At a rate of 0.5 the mean is 100 and the standard deviation about 7, so the range allows
        // more than four deviations each way.
        Assert.InRange(loaded, 70, 130);
    }
}
