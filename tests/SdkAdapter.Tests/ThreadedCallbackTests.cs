/*
 * Stresses the path of paid-ad callbacks from foreign threads to the main thread. Eight workers
 * raise them on two ads while the test thread steps the host, and the totals, the thread of
 * delivery and the later Firebase replay are then checked. Firebase stays unready until the clock
 * moves, so its events have to wait and come out in order.
 */
using SdkAdapter.Admob;
using SdkAdapter.Ads;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;

namespace SdkAdapter.Tests;

public sealed class ThreadedCallbackTests
{
    [Fact]
    public void TenThousandPaidCallbacksFromEightThreadsLoseNothingAndKeepTheirOrder()
    {
        const int Threads = 8;
        const int PerThread = 1250;
        using var f = new SdkFixture(SdkFixture.Quick with { FirebaseDelay = 1 });
        f.StartAll();
        int main = Environment.CurrentManagedThreadId;
        int notified = 0;
        bool allOnMain = true;
        EnumEventSystem.S.Register(SDKEvent.OnAdRevenue, (_, _) =>
        {
            // A plain increment is enough only while the handler runs on the main thread, which
            // the next line records.
            notified++;
            allOnMain &= Environment.CurrentManagedThreadId == main;
        });
        FullScreenAd[] ads = [((AdmobReward)f.Unit("r-one")).rewardedAd!, ((AdmobInterstitial)f.Unit("i-one")).interAd!];
        // The barrier holds each worker until all eight have started, so their calls overlap.
        using var start = new Barrier(Threads);
        Thread[] workers = [.. Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                ads[t % 2].InvokePaid(new AdValue { Value = Micros(t, i), CurrencyCode = "USD", Precision = PrecisionType.Precise });
            }
        }))];
        foreach (Thread w in workers)
        {
            w.Start();
        }

        // Frames of no time while they call, so Firebase stays unready and batches split anywhere.
        while (workers.Any(w => w.IsAlive))
        {
            f.Host.Step(0);
        }

        // Callbacks raised after the loop's last frame still wait for a step, and this one
        // delivers them.
        f.Host.Step(0);
        Assert.Equal(Threads * PerThread, notified);
        Assert.True(allOnMain);
        // The division is done in float and then widened, because float rounding is larger than
        // the 1e-9 tolerance below.
        double expected = Enumerable.Range(0, Threads).SelectMany(t => Enumerable.Range(0, PerThread).Select(i => (double)(Micros(t, i) / 1000000f))).Sum();
        Assert.Equal(expected, AdsMgr.S.ltv, 1e-9);
        Assert.Equal(Threads * PerThread, f.Names(AnalyticsLog.Adjust).Count(n => n == "ad_revenue"));
        Assert.DoesNotContain("ad_impression_revenue", f.Names(AnalyticsLog.Firebase));

        f.Wait(1.5);
        AnalyticsLine[] replayed = [.. f.Lines.Where(l => l.Service == AnalyticsLog.Firebase && l.Name == "ad_impression_revenue")];
        Assert.Equal(Threads * PerThread, replayed.Length);
        // Rounding restores the whole micros, and dividing by 100,000 gives the thread: 300,042
        // belongs to thread 3. GroupBy keeps arrival order within a group, so each group can be
        // compared as a sequence.
        foreach (IGrouping<long, long> perThread in replayed.Select(l => (long)Math.Round((double)l.Params!["value"] * 1e6)).GroupBy(m => m / 100_000))
        {
            Assert.Equal(Enumerable.Range(0, PerThread).Select(i => Micros((int)perThread.Key, i)), perThread);
        }
    }

    /// <summary>
    /// Values are unique and rise within a thread; PerThread must stay below 100,000 or the ranges
    /// of two threads would overlap.
    /// </summary>
    private static long Micros(int thread, int index) => (thread * 100_000L) + index + 1;
}
