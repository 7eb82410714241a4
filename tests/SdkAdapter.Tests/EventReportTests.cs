/*
 * Checks how EventReportMgr routes reports to the Firebase, Facebook and Adjust adapters built
 * from configuration, and what each service finally receives. Reports made before Firebase is
 * ready are held by its adapter and replayed later, so several tests control the moment of
 * readiness and compare the order of the captured lines. Others cover conversion of parameter
 * values, failures inside the SDK call, and once-only reports that must survive a restart. Results
 * are read from the fixture's captured analytics lines, usually after settling frames.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Nonogram.Testing;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;

namespace SdkAdapter.Tests;

public sealed class EventReportTests
{
    [Fact]
    public void WithNoEntryEnabledEveryReportIsDroppedWithoutALine()
    {
        using var f = new SdkFixture(reports: """[{ "enable": false, "platformName": "Firebase", "appId": "x" }]""");
        f.StartAll();
        // Drops the start-up lines, so the assertions below see only what the two reports cause.
        f.Log.Clear();
        EventReportMgr.S.ReportEvent("Start_Game", "Level", 3, EventPlatform.All);
        EventReportMgr.S.ReportEvent("Start_Game");
        f.Settle();
        Assert.Empty(f.Lines);
        Assert.DoesNotContain(f.Log.Entries, e => e.Text.StartsWith("[EventLog]:", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheFirstEnabledEntryOfAServiceMakesItsAdapter()
    {
        // The second entry repeats the service and the third differs from it only in letter case.
        // Neither may add an adapter or a second init line.
        using var f = new SdkFixture(reports: """
            [{ "enable": true, "platformName": "Firebase", "appId": "first" },
             { "enable": true, "platformName": "Firebase", "appId": "second" },
             { "enable": true, "platformName": "firebase", "appId": "lower" }]
            """);
        f.StartAll();
        Assert.Single(EventReportMgr.S.adapters);
        string[] inits = [.. f.Log.Texts(LogKind.Info).Where(t => t.StartsWith("[EventLog]:init Firebase", StringComparison.Ordinal))];
        Assert.Equal(["[EventLog]:init Firebase:first"], inits);
    }

    [Fact]
    public void HeldReportsReplayByKindAfterOnesMadeBetweenReadinessAndReplay()
    {
        // The one second delay outlasts the frames StartAll runs, so the four reports below are
        // made while Firebase is still unready.
        using var f = new SdkFixture(Quick(firebaseDelay: 1));
        f.StartAll();
        EventReportMgr.S.ReportEvent("first_name");
        EventReportMgr.S.ReportEvent("a_map", new Dictionary<string, object> { ["Level"] = 4, ["Ads"] = 1 });
        EventReportMgr.S.ReportEvent("one_int", "Level", 9);
        EventReportMgr.S.ReportEvent("second_name");
        Assert.Empty(f.Names(AnalyticsLog.Firebase));

        // Readiness arrives in a frame; a report right after it, before the queued replay, goes out at once.
        while (!FirebaseMgr.S.ready)
        {
            // Steps without settling, so the loop stops in the very frame that brings readiness,
            // before the replay has had a turn.
            f.Host.Step();
        }

        EventReportMgr.S.ReportEvent("after_ready");
        f.Settle(2);
        // The replay goes by kind: plain names first, then single integers, then maps. So one_int
        // leaves before a_map although it was reported after it, and call order holds only within
        // a kind.
        Assert.Equal(["after_ready", "first_name", "second_name", "one_int", "a_map"], f.Names(AnalyticsLog.Firebase));
        AnalyticsLine map = f.Last(AnalyticsLog.Firebase, "a_map");
        // Integers are expected as longs. The values are boxed, so an int 4 would not equal the
        // long 4 here.
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 4L, ["Ads"] = 1L }, map.Params);
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 9L }, f.Last(AnalyticsLog.Firebase, "one_int").Params);
        Assert.Equal(0, ((FirebaseEventAdapter)EventReportMgr.S.GetEventReportAdapter(EventPlatform.Firebase)!).cachedCount);
    }

    [Theory]
    [InlineData("007", "007")]
    [InlineData(7, 7L)]
    [InlineData(0.25, 0.25)]
    [InlineData(2.0, 2L)]
    [InlineData(-3000000000L, -3000000000L)]
    public void MapValuesBecomeStringsWholeOrFloatingNumbers(object value, object sent)
    {
        using var f = new SdkFixture();
        f.StartAll();
        EventReportMgr.S.ReportEvent("typed", new Dictionary<string, object> { ["v"] = value });
        f.Settle();
        object got = f.Last(AnalyticsLog.Firebase, "typed").Params!["v"];
        Assert.Equal(sent, got);
        // Compares the runtime type as well as the value: 2.0 has to arrive as the long 2, 0.25
        // stays a double, and "007" stays a string instead of becoming 7.
        Assert.Equal(sent.GetType(), got.GetType());
    }

    [Fact]
    public void AnEmptyStringAbandonsOnlyItsOwnEvent()
    {
        using var f = new SdkFixture();
        f.StartAll();
        // The valid "a" comes before the empty "b", so this also shows that the event is dropped
        // whole rather than sent with the parameters gathered so far.
        EventReportMgr.S.ReportEvent("bad", new Dictionary<string, object> { ["a"] = 1, ["b"] = "" });
        EventReportMgr.S.ReportEvent("good", new Dictionary<string, object> { ["a"] = 1 });
        f.Settle();
        Assert.Equal(["good"], f.Names(AnalyticsLog.Firebase));
        Assert.Contains("firebase event args error:", f.Log.Errors);
    }

    [Fact]
    public void AFailingFirebaseCallIsLoggedAndTheNextReportStillGoesOut()
    {
        using var f = new SdkFixture();
        f.StartAll();
        // This switch is static. It is cleared again before the last report, and the fixture's
        // constructor clears it too, so a failed run cannot break later tests.
        FirebaseAnalytics.FailWith = "sdk down";
        EventReportMgr.S.ReportEvent("lost");
        EventReportMgr.S.ReportEvent("lost_too", "Level", 1);
        FirebaseAnalytics.FailWith = null;
        EventReportMgr.S.ReportEvent("kept");
        Assert.Equal(["kept"], f.Names(AnalyticsLog.Firebase));
        Assert.Contains("firebase log error:sdk down", f.Log.Errors);
        Assert.Contains("firebase event report error:sdk down", f.Log.Errors);
    }

    [Fact]
    public void AllReachesEveryServiceInCreationOrderAndOnlyFirebaseGetsParameters()
    {
        using var f = new SdkFixture();
        f.StartAll();
        // Start-up may already have written lines, so they are skipped by count.
        int before = f.Lines.Count;
        EventReportMgr.S.ReportEvent("Start_Game", "Level", 5, EventPlatform.All);
        EventReportMgr.S.ReportEvent("k7r2xa", EventPlatform.All);
        AnalyticsLine[] sent = [.. f.Lines.Skip(before)];
        Assert.Equal(
            [(AnalyticsLog.Firebase, "Start_Game"), (AnalyticsLog.Firebase, "k7r2xa"), (AnalyticsLog.Facebook, "k7r2xa"), (AnalyticsLog.Adjust, "k7r2xa")],
            sent.Select(l => (l.Service, l.Name)));
        Assert.NotNull(sent[0].Params);
        Assert.Null(sent[2].Params);
    }

    [Fact]
    public void OnceOnlyReportsStayOnceAcrossARestartPerService()
    {
        // The outer host owns the folders and must outlive both runs; the second host below reads
        // what the first one left there.
        using var test = new TestHost();
        using (var f = new SdkFixture(test.Host, test.AssetsDir))
        {
            f.StartAll();
            EventReportMgr.S.ReportEvent("Start_Game", single: true);
            EventReportMgr.S.ReportEvent("Start_Game", single: true);
            Assert.Equal(["Start_Game"], f.Names(AnalyticsLog.Firebase));
            // The first host has to quit before another opens the same folders, and its fixture is
            // disposed right after.
            test.Host.Quit();
        }

        // A new process over the same folders, so the same settings file.
        using var again = new HeadlessHost(test.Folders);
        // Building this fixture resets the managers, so the memory of what was already sent can
        // come only from the folders. Being declared last, it is disposed before the host it uses.
        using var g = new SdkFixture(again, test.AssetsDir);
        g.StartAll();
        EventReportMgr.S.ReportEvent("Start_Game", single: true);
        EventReportMgr.S.ReportEvent("Start_Game", EventPlatform.Adjust, single: true);
        EventReportMgr.S.ReportEvent("Start_Game", EventPlatform.Adjust, single: true);
        // Firebase remembers the earlier run and sends nothing. Adjust has no record of the event
        // yet, so it sends the first of its two reports: the once-only mark is kept per service.
        Assert.DoesNotContain("Start_Game", g.Names(AnalyticsLog.Firebase));
        Assert.Equal(["Start_Game"], g.Names(AnalyticsLog.Adjust).Where(n => n == "Start_Game"));
    }

    private static StandInSettings Quick(double firebaseDelay) => SdkFixture.Quick with { FirebaseDelay = firebaseDelay };
}
