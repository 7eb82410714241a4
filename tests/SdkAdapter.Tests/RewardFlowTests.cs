/*
 * Follows an advert from ShowReward or ShowInter to its close, checking that the game's callback
 * runs once, on the main thread, with the right answer. Each test starts the services through
 * SdkFixture, shows an advert, lets time pass with Wait and closes it through AdLayer, by a key or
 * by a click. Settling frames afterwards carry the SDK's callbacks over to the main thread, so
 * results are read only after that. The input tests also check that the advert shields the game
 * below it and pauses it while showing.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.UI;
using SdkAdapter.Ads;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;
using VarnokFramework.Loop;

namespace SdkAdapter.Tests;

public sealed class RewardFlowTests
{
    /// <summary>
    /// The fixture asks for 2 s of watching, so 2.5 s earns the reward when it is reported before
    /// the close. Reported after the close, the same 2.5 s counts for nothing, and 1.25 s is long
    /// enough to close the advert but too short to earn.
    /// </summary>
    public static TheoryData<RewardTiming, double, bool> Showings => new()
    {
        { RewardTiming.BeforeClose, 2.5, true },
        { RewardTiming.AfterClose, 2.5, false },
        { RewardTiming.BeforeClose, 1.25, false },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void TheCallbackRunsOnceOnTheMainThreadWithWhetherTheRewardCounted(RewardTiming earn, double watched, bool expected)
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Earn = earn });
        f.StartAll();
        // The test thread steps the host, so its id stands for the main thread. A callback made
        // straight from the SDK's callback thread would record a different one.
        int main = Environment.CurrentManagedThreadId;
        var calls = new List<(bool Earned, int Thread)>();
        var bus = new List<string>();
        EnumEventSystem.S.Register(SDKEvent.OnAdShow, (_, p) => bus.Add("show " + p[0]));
        EnumEventSystem.S.Register(SDKEvent.OnAdClose, (_, p) => bus.Add("close " + p[0]));
        Assert.True(AdsMgr.S.ShowReward("reward0", earned => calls.Add((earned, Environment.CurrentManagedThreadId))));
        AdLayer layer = AdLayer.For(f.Host.World);
        f.Wait(watched);
        Assert.True(layer.Close());
        f.Settle();
        // Waits well past the close, so that a late second callback would show up in the list.
        f.Wait(3);
        Assert.Equal([(expected, main)], calls);
        Assert.Equal(["show Reward", "close Reward"], bus);

        // Closed units make a fresh advert and load it.
        Assert.True(f.Unit("r-one").IsReady());
    }

    [Fact]
    public void ARewardReportedAfterTheCloseDoesNotCountForTheNextShowing()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Earn = RewardTiming.AfterClose });
        f.StartAll();
        var calls = new List<bool>();
        AdsMgr.S.ShowReward("reward0", calls.Add);
        f.Wait(2.5);
        AdLayer.For(f.Host.World).Close();
        f.Settle();
        // The second showing reports its reward before the close but is watched for only 1.25 s,
        // so it earns nothing itself. A true in the list could only be left over from the first
        // showing.
        StandInRun.For(f.Host.World).Settings = SdkFixture.Quick;
        Assert.True(AdsMgr.S.ShowReward("reward0", calls.Add));
        f.Wait(1.25);
        AdLayer.For(f.Host.World).Close();
        f.Settle();
        Assert.Equal([false, false], calls);
    }

    [Fact]
    public void ACallbackThatThrowsStillLeavesTheUnitClosedAndReloading()
    {
        using var f = new SdkFixture();
        f.StartAll();
        int closes = 0;
        EnumEventSystem.S.Register(SDKEvent.OnAdClose, (_, _) => closes++);
        BaseAd unit = f.Unit("r-one");
        int loads = unit.loadCount;
        // The game's own callback fails while the close is being handled. The close event, the new
        // load and the release of the callback must all still happen.
        Assert.True(AdsMgr.S.ShowReward("reward0", _ => throw new InvalidOperationException("game fault")));
        f.Wait(2.5);
        AdLayer.For(f.Host.World).Close();
        f.Settle(4);
        Assert.Equal(1, closes);
        Assert.Equal(loads + 1, unit.loadCount);
        Assert.True(unit.IsReady());
        // A callback left in place could be invoked again by the next showing, so it has to be
        // cleared even after throwing.
        Assert.Null(unit.onAdReward);
        Assert.Contains(f.Log.Entries, e => e.Text.Contains("game fault", StringComparison.Ordinal));
    }

    [Fact]
    public void AShowFailureAnswersTheCallbackOnceWithFalseOnTheMainThreadAndDoesNotReload()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { FailShow = 1 });
        f.StartAll();
        BaseAd unit = f.Unit("r-one");
        int loads = unit.loadCount;
        int main = Environment.CurrentManagedThreadId;
        var calls = new List<(bool Earned, int Thread)>();
        // ShowReward still returns true, because the failure comes later. Callers must therefore
        // take the outcome from the callback and not from the return value.
        Assert.True(AdsMgr.S.ShowReward("reward0", earned => calls.Add((earned, Environment.CurrentManagedThreadId))));
        f.Wait(5);
        Assert.Equal([(false, main)], calls);
        Assert.Null(unit.onAdReward);
        // Unlike a close, a failed show does not start a new load, so the count stays where it
        // was.
        Assert.Equal(loads, unit.loadCount);
        Assert.Null(AdLayer.For(f.Host.World).Showing);
        AnalyticsLine failed = f.Last(AnalyticsLog.Firebase, "ad_show_failed");
        Assert.Equal("reward", failed.Params!["type"]);
        Assert.Contains("[AdsMgrLog]:ad : Admob Reward r-one ready : True ", f.Log.Texts(LogKind.Info));
    }

    [Fact]
    public void TheAdvertTakesAllInputPausesTheGameAndEscapeClosesItOnlyWhenAllowed()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { Close = 1 });
        f.StartAll();
        var below = new SceneObject("Below") { Layer = Layers.UI };
        // Even a canvas with this high a sorting order must get no clicks while an advert is
        // showing.
        below.AddComponent<Canvas>().SortingOrder = 20000001;
        Image face = below.AddComponent<Image>();
        Button button = below.AddComponent<Button>();
        button.TargetGraphic = face;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pauses = new List<bool>();
        FrameBehaviour.S!.AddAppPauseListener(pauses.Add);
        var escapes = new EscapeWatcher();
        below.AddComponent(escapes);

        Assert.True(AdsMgr.S.ShowInter("inter0"));
        AdLayer layer = AdLayer.For(f.Host.World);
        // Both inputs come before the one second closing delay has passed: the click must not
        // reach the button, and Escape must not close the advert or be seen by the game.
        f.Host.Click(270, 700);
        f.Host.TapKey(Key.Escape);
        f.Settle(2);
        Assert.Equal(0, clicks);
        Assert.Equal(0, escapes.Seen);
        Assert.NotNull(layer.Showing);
        Assert.False(layer.CloseButton!.ActiveSelf);
        Assert.Equal([true], pauses);

        // Passes the one second after which closing is allowed; the close button appears at the
        // same point.
        f.Wait(1.1);
        Assert.True(layer.CloseButton!.ActiveSelf);
        f.Host.TapKey(Key.Escape);
        f.Settle(2);
        Assert.Null(layer.Showing);
        Assert.Equal([true, false], pauses);
        // The Escape that closes the advert is used up by it. If it also reached the game, one key
        // press would act twice.
        Assert.Equal(0, escapes.Seen);
        // The same point now reaches the button, which proves that the earlier zero came from the
        // advert and not from a click that missed.
        f.Host.Click(270, 700);
        f.Settle(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheCloseButtonClosesWhereItIsDrawn()
    {
        using var f = new SdkFixture();
        f.StartAll();
        int calls = 0;
        AdsMgr.S.ShowReward("reward0", _ => calls++);
        AdLayer layer = AdLayer.For(f.Host.World);
        f.Wait(2.5);
        // Takes the button's drawn rectangle and clicks its centre, so drawing and hit testing
        // have to agree, which calling Close directly would not show.
        RectF close = RectTransform.Of(layer.CloseButton!).ScreenRect(960);
        f.Host.Click(close.Center.X, close.Center.Y);
        f.Settle();
        Assert.Null(layer.Showing);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Counts the frames in which an ordinary game component sees the back key, standing for game
    /// code that reacts to Escape.
    /// </summary>
    private sealed class EscapeWatcher : Behaviour
    {
        public int Seen { get; private set; }

        protected override void Update()
        {
            if (Input.BackPressed)
            {
                Seen++;
            }
        }
    }
}
