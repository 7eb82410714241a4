using Engine.Diagnostics;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;

namespace SdkAdapter.Tests;

public sealed class FirebaseAndPlayTests
{
    [Fact]
    public void ActionsWaitForReadinessInOrderAndRunAtOnceAfterIt()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { FirebaseDelay = 0.5 });
        var ran = new List<string>();
        FirebaseMgr.S.Init();
        FirebaseMgr.S.TryAddInitAction(() => ran.Add("first"));
        // A null action must be tolerated without disturbing the ones queued around it.
        FirebaseMgr.S.TryAddInitAction(null);
        FirebaseMgr.S.TryAddInitAction(() => ran.Add("second"));
        f.Host.Advance(0.3);
        Assert.Empty(ran);
        // The two advances add up to 0.8 s, past the 0.5 s delay, while the first 0.3 s alone was
        // not enough.
        f.Host.Advance(0.5);
        Assert.True(FirebaseMgr.S.ready);
        Assert.Equal(["first", "second"], ran);
        Assert.Contains("******firebase ready******", f.Log.Texts(LogKind.Info));

        FirebaseMgr.S.TryAddInitAction(() => ran.Add("now"));
        // No frame runs between adding the action and this check, so it must have run inside the
        // call. The later advance shows that no queued action runs twice.
        Assert.Equal(["first", "second", "now"], ran);
        f.Host.Advance(0.5);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void AFailedCheckKeepsFirebaseOutOfUseAndAnalyticsCaching()
    {
        using var f = new SdkFixture(SdkFixture.Quick with { FirebaseAvailable = false });
        f.StartAll();
        bool ran = false;
        FirebaseMgr.S.TryAddInitAction(() => ran = true);
        EventReportMgr.S.ReportEvent("held");
        // Logged while Firebase is unready, so this crash line must not reach Crashlytics, as the
        // empty list below checks.
        FirebaseMgr.S.FirebaseLog("crash line");
        f.Host.Advance(1);
        Assert.False(FirebaseMgr.S.ready);
        Assert.False(ran);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableOther", f.Log.Errors);
        Assert.Empty(f.Names(AnalyticsLog.Firebase));
        Assert.Empty(f.Names(AnalyticsLog.Crashlytics));
        // The report is kept, not discarded: the adapter still holds it after the check has
        // failed.
        Assert.Equal(1, ((FirebaseEventAdapter)EventReportMgr.S.GetEventReportAdapter(EventPlatform.Firebase)!).cachedCount);
    }

    [Fact]
    public void CrashLinesGoToCrashReportsOnceReady()
    {
        using var f = new SdkFixture();
        // Init and a few frames are enough here, because crash logging does not need the event
        // reporting start-up.
        FirebaseMgr.S.Init();
        f.Settle();
        FirebaseMgr.S.FirebaseLog("a line");
        FirebaseMgr.S.LogException(new InvalidOperationException("boom"));
        Assert.Equal(["log", "exception"], f.Names(AnalyticsLog.Crashlytics));
        Assert.Equal("boom", f.Last(AnalyticsLog.Crashlytics, "exception").Params!["message"]);
    }

    [Theory]
    [InlineData(false, "in app review error:PlayStoreNotFound")]
    [InlineData(true, "open review over !")]
    public void TheReviewAnswersWithTheStoresErrorNameOnce(bool store, string line)
    {
        using var f = new SdkFixture(SdkFixture.Quick with { StoreAvailable = store });
        f.Run(GooglePlayMgr.S.InAppReview());
        f.Host.Advance(1);
        // Keeps each log line mentioning a review, so comparing the whole list catches a repeated
        // answer as well as a wrong one.
        string[] lines = [.. f.Log.Entries.Select(e => e.Text).Where(t => t.Contains("review", StringComparison.Ordinal))];
        Assert.Equal(["try do review", line], lines);
    }

    [Theory]
    [InlineData(UpdateOffer.Both, "Flexible", true)]
    [InlineData(UpdateOffer.Immediate, "Immediate", false)]
    public void AnUpdateIsStartedFlexibleWhenAllowedElseImmediate(UpdateOffer offer, string type, bool completes)
    {
        using var f = new SdkFixture(SdkFixture.Quick with { StoreAvailable = true, Update = offer });
        f.Run(GooglePlayMgr.S.InAppUpdate());
        f.Host.Advance(3);
        Assert.Equal(type, f.Last("play", "update_started").Params!["type"]);
        Assert.Contains("update down load finish", f.Log.Texts(LogKind.Info));
        // The row's last value says whether an error line with this prefix must appear: it is
        // required on the flexible path and must be absent on the immediate one.
        Assert.Equal(completes, f.Log.Errors.Any(e => e.StartsWith("flexible update error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAStoreTheUpdateEndsWithOneErrorLine()
    {
        using var f = new SdkFixture();
        f.Run(GooglePlayMgr.S.InAppUpdate());
        f.Host.Advance(3);
        // Compares the whole error list, so any further error would fail the test too.
        Assert.Equal(["app update error:ErrorPlayStoreNotFound"], f.Log.Errors);
        Assert.DoesNotContain("start app update", f.Log.Texts(LogKind.Info));
    }
}
