using App.Scenes;
using Nonogram.Testing;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;

namespace App.Tests;

public sealed class AdsSceneTests
{
    [Fact]
    public void TheSandboxShowsARewardedAdvertOverEverythingAndCountsTheReward()
    {
        using var log = new LogCapture();
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        t.World.ProvideService(new StandInRun(StandInSettings.Default with { Latency = 0, FirebaseDelay = 0, Watch = 1, Skip = 1 }));
        AdsMgr.ResetInstance();
        EventReportMgr.ResetInstance();
        FirebaseMgr.ResetInstance();
        EnumEventSystem.ResetInstance();
        AdsSandbox sandbox = AdsScene.Build(t.World);
        Settle(t, 20);
        Assert.True(AdsMgr.S.inited);
        Assert.Equal(["reward0", "inter0", "banner0"], AdsMgr.S.rewards.Keys.Concat(AdsMgr.S.inters.Keys).Concat(AdsMgr.S.banners.Keys));

        // The first button, "Reward at reward0", at (60 + 232, 250 + 55) canvas units: half that in pixels.
        t.Host.Click(146, 152);
        Settle(t, 2);
        AdLayer layer = AdLayer.For(t.World);
        Assert.NotNull(layer.Showing);
        Assert.True(t.World.IsPaused);

        // A second click on the same spot lands on the advert, not the button below.
        t.Host.Click(146, 152);
        Settle(t, 80);
        Assert.True(layer.Watched);
        Assert.True(layer.Close());
        Settle(t, 4);
        Assert.Equal(1, sandbox.Rewards);
        Assert.Equal("Reward earned: one heart.", sandbox.Last);
        Assert.False(t.World.IsPaused);
        Assert.Contains("game_reward_ad_show", sandbox.Analytics!.Value, StringComparison.Ordinal);
        StandIn.Flush();
        AnalyticsLog.Flush(TimeSpan.FromSeconds(10));
    }

    private static void Settle(TestHost t, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            StandIn.Flush();
            t.Host.Step();
        }
    }
}
