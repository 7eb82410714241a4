using Engine.Diagnostics;
using Engine.Drawing;
using Engine.UI;
using SdkAdapter.Admob;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;

namespace SdkAdapter.Tests;

public sealed class AdsMgrTests
{
    [Theory]
    [InlineData(false, "r-one")]
    [InlineData(true, "r-two")]
    public void TheLowestReadyPriorityIsShown(bool firstUnready, string shown)
    {
        using var f = new SdkFixture();
        f.StartAll();
        // Destroying r-one leaves r-two as the one ready reward unit, so the second row proves
        // that the choice falls through to the next priority instead of refusing the place.
        if (firstUnready)
        {
            f.Unit("r-one").DestroyAd();
        }

        Assert.True(AdsMgr.S.ShowReward("reward0", _ => { }));
        // The layer knows its advert by unit id alone, so the id is mapped back to the unit. With
        // nothing showing the right side is null, which fails because Unit never returns null.
        Assert.Same(f.Unit(shown), AdLayer.For(f.Host.World).Showing is { } ad ? f.Unit(ad.AdUnitId) : null);
    }

    [Fact]
    public void WithNoReadyUnitTheRewardIsRefusedAndTheCallbackNeverRuns()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Fill = 0 });
        f.StartAll();
        int calls = 0;
        var prepared = new List<object>();
        // Collects the first event argument, the advert type. One entry is expected at the end, so
        // the readiness question and the refused show together may raise the prepare event just
        // once.
        EnumEventSystem.S.Register(SDKEvent.OnAdPrepare, (_, p) => prepared.Add(p[0]));
        Assert.False(AdsMgr.S.IsAdReady(AdType.Reward, "reward0"));
        Assert.False(AdsMgr.S.ShowReward("reward0", _ => calls++));
        f.Wait(5);
        Assert.Equal(0, calls);
        Assert.Equal([AdType.Reward], prepared);
        List<string> names = f.Names(AnalyticsLog.Firebase);
        // LastIndexOf gives -1 when the name is missing, and prepare + 1 would then quietly read
        // the first line of the list. The check on the next line rules that out before the
        // neighbour is compared.
        int prepare = names.LastIndexOf("game_reward_ad_prepare");
        Assert.True(prepare >= 0);
        Assert.Equal("ad_all_show_failed", names[prepare + 1]);
        Assert.Equal("reward", f.Last(AnalyticsLog.Firebase, "ad_all_show_failed").Params!["type"]);
        // A place absent from the configuration is refused like an unready one, but it leaves an
        // error line naming the place.
        Assert.False(AdsMgr.S.ShowInter("nowhere"));
        Assert.Contains("no nowhere", f.Log.Errors);
    }

    [Fact]
    public void FourFailedLoadsLeaveAUnitIdleUntilAReadinessCheckStartsAFreshCycle()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Fill = 0 });
        f.StartAll();
        BaseAd unit = f.Unit("i-one");
        // Four loads are the first attempt plus three reloads. The two further seconds below show
        // that the unit then stays idle instead of trying for ever.
        Assert.Equal(4, unit.loadCount);
        Assert.Equal(3, unit.tryReloadCount);
        f.Wait(2);
        Assert.Equal(4, unit.loadCount);

        // Fill has to be restored before the readiness question, because IsReady itself starts the
        // new load when it answers no.
        StandInRun.For(f.Host.World).Settings = SdkFixture.Quick;
        Assert.False(unit.IsReady());
        Assert.Equal(4, f.Lines.Count(l => l.Name == "ad_load_failed" && "interstitial".Equals(l.Params!["type"])));
        AnalyticsLine max = f.Last(AnalyticsLog.Firebase, "ad_reload_failed_max");
        // This event writes the type as "Interstitial", while ad_load_failed above writes
        // "interstitial". Reports that match on these values depend on the difference in case.
        Assert.Equal(new Dictionary<string, object> { ["platform"] = "Admob", ["type"] = "Interstitial" }, max.Params);
        f.Settle();
        Assert.Equal(5, unit.loadCount);
        // The fresh cycle begins with a cleared reload count, so loadCount goes from 4 to 5 while
        // tryReloadCount falls from 3 to 0.
        Assert.Equal(0, unit.tryReloadCount);
        Assert.True(unit.IsReady());
    }

    [Fact]
    public void ThePeriodicReadinessCheckRestartsExhaustedInterstitialsAndRewardsButNotBanners()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Fill = 0 });
        f.StartAll();
        Assert.NotEqual(-1, AdsMgr.S.checkTimerId);
        BaseAd[] units = [f.Unit("r-one"), f.Unit("r-two"), f.Unit("i-one")];
        Assert.All(units, u => Assert.Equal(4, u.loadCount));
        StandInRun.For(f.Host.World).Settings = SdkFixture.Quick;
        // Forty seconds stop short of the 45 second check, so nothing may have changed yet. The
        // next six carry the clock past it, and each unit then loads exactly once more.
        f.Wait(40);
        Assert.All(units, u => Assert.Equal(4, u.loadCount));
        f.Wait(6);
        Assert.All(units, u => Assert.Equal(5, u.loadCount));
        // Reads the readyState member rather than calling IsReady, which could start a load of its
        // own and blur what the timer did.
        Assert.All(units, u => Assert.True(u.readyState));
        Assert.Equal(3, f.Names(AnalyticsLog.Firebase).Count(n => n == "ad_reload_failed_max"));
        // The banner has not been loaded at all: start-up leaves it alone and so does the timer.
        Assert.Equal(0, f.Unit("b-one").loadCount);
    }

    [Fact]
    public void ASuccessfulLoadResetsTheReloadBudget()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Fill = 0 });
        // Start-up is done by hand because StartAll settles for long enough to use up all four
        // attempts, and this test needs the unit while it still has reloads left.
        FirebaseMgr.S.Init();
        f.Run(EventReportMgr.S.Init("event_report_configs"));
        f.Run(AdsMgr.S.Init("adconfig"));
        f.Host.Step();
        f.Host.Step();
        f.Host.Step();
        BaseAd unit = f.Unit("r-one");

        // Two failures, then fill returns: the third load succeeds and the count starts again.
        f.Settle(1);
        f.Settle(1);
        // A range is needed because the plain Step calls above do not flush the callback thread,
        // so the number of failures already handed to the main thread is not fixed.
        Assert.InRange(unit.tryReloadCount, 1, 2);
        StandInRun.For(f.Host.World).Settings = SdkFixture.Quick;
        f.Settle(3);
        Assert.Equal(0, unit.tryReloadCount);
        Assert.True(unit.IsReady());
    }

    [Theory]
    [InlineData("i-one", AdType.Interstitial, "inter0")]
    [InlineData("r-one", AdType.Reward, "reward0")]
    public void ALapsedUnitIsDestroyedAndLoadedAgainWhenFoundNotReady(string unitId, AdType kind, string place)
    {
        using var f = new SdkFixture();
        f.StartAll();
        BaseAd unit = f.Unit(unitId);
        Assert.True(unit.IsReady());
        int loads = unit.loadCount;
        // The two advances bracket the lapse: still ready after 2990 s, not ready 11 s later. With
        // a check every 45 s the nearest ones fall at about 2970 s and 3015 s, so none renews the
        // unit in between.
        f.Host.Advance(2990, 1f / 3f);
        Assert.True(unit.IsReady());
        f.Host.Advance(11, 1f / 3f);
        f.Settle();

        // Lapsed since the last periodic check: the next question answers no and loads afresh.
        Assert.Equal(loads, unit.loadCount);
        Assert.False(unit.IsReady());
        f.Settle();
        Assert.Equal(loads + 1, unit.loadCount);
        Assert.Equal(0, unit.tryReloadCount);
        Assert.Contains($"[AdsMgrLog]:Admob {kind} ready time lapsed, load again", f.Log.Texts(LogKind.Info));
        Assert.True(unit.IsReady());
        // Asking through the manager once the unit is ready again must not trigger another load,
        // hence the same count on the next line.
        Assert.True(AdsMgr.S.IsAdReady(kind, place));
        Assert.Equal(loads + 1, unit.loadCount);
        Assert.DoesNotContain("ad_reload_failed_max", f.Names(AnalyticsLog.Firebase));
    }

    // The periodic readiness check (every 45 s) reaches a lapsed unit too: a player out of hearts
    // an hour after the last advert still gets one.
    [Fact]
    public void ALapsedRewardStillShowsAfterAnHourWithoutAdverts()
    {
        using var f = new SdkFixture();
        f.StartAll();
        f.Host.Advance(3600, 1f / 3f);
        f.Settle();
        bool? earned = null;
        Assert.True(AdsMgr.S.IsAdReady(AdType.Reward, "reward0"));
        Assert.True(AdsMgr.S.ShowReward("reward0", e => earned = e));
        f.Settle();
        Assert.NotNull(AdLayer.For(f.Host.World).Showing);
        // The callback has not run yet because the advert is still on screen; the answer waits for
        // it to close.
        Assert.Null(earned);
    }

    [Fact]
    public void ABannerShownAgainAfterAHideIsTheSameViewWithoutANewLoad()
    {
        using var f = new SdkFixture();
        f.StartAll();
        AdsMgr.S.ShowBanner("banner0");
        f.Settle();
        var banner = (AdmobBanner)AdsMgr.S.currentBanner!;
        BannerView view = banner.bannerView!;
        Assert.True(view.IsShowing);
        AdsMgr.S.HideBanner();
        Assert.False(view.IsShowing);
        // The place name is not in the configuration, yet the hidden view comes back. LoadCount
        // staying at 1 shows that showing again costs no request.
        AdsMgr.S.ShowBanner("another place");
        Assert.Same(view, banner.bannerView);
        Assert.True(view.IsShowing);
        Assert.Equal(1, view.LoadCount);
        // Readiness is not answered for banners in the way it is for the other kinds: the result
        // is false even while one is on screen.
        Assert.False(AdsMgr.S.IsAdReady(AdType.Banner, "banner0"));

        // The strip is drawn across the bottom at its fixed height.
        RectF strip = f.Host.World.Roots.Single(r => r.Name == "[AdBanner]").FindChild("Strip")!.GetComponent<Image>()!.RectTransform.ScreenRect(960);
        Assert.Equal(new RectF(0, 960 - BannerView.PixelHeight(view.Size, 540, 960), 540, BannerView.PixelHeight(view.Size, 540, 960)), strip);
    }

    // A 50-unit banner at the density of the phone-shaped column the window holds.
    [Theory]
    [InlineData(540, 960, 75)]
    [InlineData(1080, 1920, 150)]
    [InlineData(1280, 720, 56.25)]
    [InlineData(540, 2000, 75)]
    public void TheBannersHeightFollowsTheColumnTheWindowHoldsNotItsWidthAlone(int width, int height, float expected) =>
        Assert.Equal(expected, BannerView.PixelHeight(new AdSize(360, 50), width, height), 3);

    [Fact]
    public void RevenueIsConvertedInSinglePrecisionAndRaisesTheLifetimeValueByIt()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Paid = 1234567, Currency = "EUR" });
        f.StartAll();
        int notified = 0;
        EnumEventSystem.S.Register(SDKEvent.OnAdRevenue, (_, _) => notified++);
        double before = AdsMgr.S.ltv;
        Assert.True(AdsMgr.S.ShowInter("inter0"));
        f.Settle();
        // Dividing by a float rounds the quotient to single precision, about 1.23456705, before it
        // widens to double. The next assertion makes sure the sample amount really exposes that
        // rounding, so a change to double arithmetic would fail here.
        double expected = 1234567 / 1000000f;
        Assert.NotEqual(1.234567, expected);
        Assert.Equal(expected, AdsMgr.S.ltv - before);
        AnalyticsLine line = f.Last(AnalyticsLog.Firebase, "ad_impression_revenue");
        Assert.Equal(expected, line.Params!["value"]);
        Assert.Equal("EUR", line.Params["currency"]);
        Assert.Equal("admob_" + MobileAds.HouseAdapterClass, line.Params["adNetwork"]);
        Assert.Equal("Estimated", line.Params["precisionType"]);
        Assert.Equal("Interstitial", line.Params["format"]);
        // Adjust must receive the same rounded figure as Firebase, or the two services would
        // disagree on revenue.
        Assert.Equal(expected, f.Last(AnalyticsLog.Adjust, "ad_revenue").Params!["revenue"]);
        Assert.Equal(1, notified);
    }

    [Fact]
    public void APaidEventWithoutArgumentsReportsNothing()
    {
        using var f = new SdkFixture();
        f.StartAll();
        var unit = (AdmobInterstitial)f.Unit("i-one");
        // Raises the event directly on the loaded advert, since an ordinary showing would supply
        // arguments. Without an amount, neither the lifetime value nor the reports may change.
        unit.interAd!.RaisePaid(null);
        f.Settle();
        Assert.Equal(0, AdsMgr.S.ltv);
        Assert.DoesNotContain("ad_impression_revenue", f.Names(AnalyticsLog.Firebase));
    }
}
