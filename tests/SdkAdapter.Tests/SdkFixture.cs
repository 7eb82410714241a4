using System.Collections;
using Engine.Hosting;
using Nonogram.Testing;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.Core.Events;
using VarnokFramework.Loop;

namespace SdkAdapter.Tests;

/// <summary>
/// A headless host with the advert and analytics configurations among its resources, fresh
/// managers, quick stand-ins (no latency, no start-up delay) and every analytics line captured.
/// </summary>
internal sealed class SdkFixture : IDisposable
{
    /// <summary>
    /// The two reward units share one place and are listed against their priorities, so a manager
    /// that simply took the first entry would pick r-two and be caught.
    /// </summary>
    public const string Ads = """
        [
          { "enable": true, "platformName": "Admob", "appId": "app-1", "rate": 100, "adConfigs": [
            { "platformName": "Admob", "adTypeName": "Reward", "sceneName": "reward0", "adUnit": "r-two", "priority": 2 },
            { "platformName": "Admob", "adTypeName": "Reward", "sceneName": "reward0", "adUnit": "r-one", "priority": 1 },
            { "platformName": "Admob", "adTypeName": "Interstitial", "sceneName": "inter0", "adUnit": "i-one", "priority": 1 },
            { "platformName": "Admob", "adTypeName": "Banner", "sceneName": "banner0", "adUnit": "b-one", "priority": 1 }
          ] }
        ]
        """;

    public const string Reports = """
        [
          { "enable": true, "platformName": "Firebase", "appId": "fb-app" },
          { "enable": true, "platformName": "Facebook", "appId": "face-app" },
          { "enable": true, "platformName": "Adjust", "appId": "adj-app" }
        ]
        """;

    /// <summary>
    /// Shared by the tests, which vary it through with expressions; these copy the record and leave
    /// this instance unchanged.
    /// </summary>
    public static readonly StandInSettings Quick = new() { Latency = 0, FirebaseDelay = 0, Watch = 2, Skip = 1, Close = 1 };

    private readonly List<AnalyticsLine> m_lines = [];

    /// <summary>
    /// Null when the host was passed in; this is what keeps Dispose from closing a host that
    /// belongs to the caller.
    /// </summary>
    private readonly TestHost? m_owned;

    public SdkFixture(StandInSettings? settings = null, string? ads = Ads, string? reports = Reports)
        : this(null, null, settings, ads, reports)
    {
    }

    /// <summary>Over a host someone else owns (a restart over the same folders); it is not disposed here.</summary>
    public SdkFixture(HeadlessHost? host, string? assetsDir, StandInSettings? settings = null, string? ads = Ads, string? reports = Reports)
    {
        // Capture starts before a host is made, so lines written while it starts up are recorded
        // as well.
        Log = new LogCapture();
        if (host is null)
        {
            m_owned = new TestHost();
            host = m_owned.Host;
            assetsDir = m_owned.AssetsDir;
        }

        Host = host;
        StandInRun.For(host.World).Settings = settings ?? Quick;
        AssetsDir = assetsDir!;
        WriteResource("adconfig", ads);
        WriteResource("event_report_configs", reports);
        // The managers are singletons that outlive a test. Without these resets, units, adapters
        // and event listeners from the previous test would carry over.
        AdsMgr.ResetInstance();
        EventReportMgr.ResetInstance();
        FirebaseMgr.ResetInstance();
        GooglePlayMgr.ResetInstance();
        EnumEventSystem.ResetInstance();
        FB.Reset();
        FirebaseAnalytics.FailWith = null;
        AnalyticsLog.ClearRecent();
        // The event is static, so Dispose must remove this handler, or the old fixture would go on
        // collecting lines from later tests.
        AnalyticsLog.Recorded += OnLine;
    }

    public HeadlessHost Host { get; }

    public string AssetsDir { get; }

    public LogCapture Log { get; }

    public IReadOnlyList<AnalyticsLine> Lines
    {
        get
        {
            // Copies under the lock that OnLine takes, so a caller can enumerate the result while
            // more lines arrive.
            lock (m_lines)
            {
                return [.. m_lines];
            }
        }
    }

    /// <summary>The names of one service's lines, in order.</summary>
    public List<string> Names(string service) => [.. Lines.Where(l => l.Service == service).Select(l => l.Name)];

    /// <summary>
    /// Throws when no line matches, so a missing report fails the test at this call.
    /// </summary>
    public AnalyticsLine Last(string service, string name) => Lines.Last(l => l.Service == service && l.Name == name);

    public void WriteResource(string name, string? text)
    {
        // A null text leaves the resource unwritten, which lets a fixture be built without one of
        // the configurations.
        if (text is null)
        {
            return;
        }

        string path = Path.Combine(AssetsDir, "Resources", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Run(IEnumerator routine) => FrameBehaviour.S!.StartRoutine(routine);

    /// <summary>Runs frames, letting the SDK's callback thread finish between them, so every hand-over reaches the main thread.</summary>
    public void Settle(int frames = 4)
    {
        for (int i = 0; i < frames; i++)
        {
            // Flushing before the step lets finished callbacks queue their work for the frame that
            // follows. A flush that does not complete fails the test here instead of giving a
            // misleading result later.
            Assert.True(StandIn.Flush());
            Host.Step();
        }

        Assert.True(StandIn.Flush());
    }

    /// <summary>Runs real time forward in frames, settling the callbacks after each.</summary>
    public void Wait(double seconds, float frame = 0.25f)
    {
        // The tiny slack absorbs rounding in the summed frame times: Wait(1) takes four frames of
        // 0.25 s, not a fifth because the sum fell a hair short. The closing Settle adds two more
        // frames, so slightly more time passes than was asked for.
        double end = Host.World.Clock.RealTime + seconds - 1e-9;
        while (Host.World.Clock.RealTime < end)
        {
            Host.Step(frame);
            Assert.True(StandIn.Flush());
        }

        Settle(2);
    }

    /// <summary>The start-up order of the outside services: Firebase, event reporting, adverts.</summary>
    public void StartAll(bool firebase = true)
    {
        if (firebase)
        {
            FirebaseMgr.S.Init();
        }

        // Reporting is started before adverts so that the adapters exist when advert events are
        // raised.
        Run(EventReportMgr.S.Init("event_report_configs"));
        Settle(2);
        Run(AdsMgr.S.Init("adconfig"));
        // Six frames are enough for a unit to load or, with no fill, to use up its first attempt
        // and three reloads.
        Settle(6);
    }

    /// <summary>
    /// Searches the units of all three kinds by id. Single throws for an unknown or repeated id,
    /// and the units exist only once AdsMgr.Init has run.
    /// </summary>
    public BaseAd Unit(string adUnit) =>
        AdsMgr.S.rewards.Values.Concat(AdsMgr.S.inters.Values).Concat(AdsMgr.S.banners.Values).SelectMany(u => u).Single(u => u.adConfig.adUnit == adUnit);

    public void Dispose()
    {
        // Pending callbacks are finished first because they may still write analytics lines, and
        // the log is flushed before the handler is removed. The log capture goes last, so lines
        // written while the host closes are still caught.
        StandIn.Flush();
        AnalyticsLog.Flush(TimeSpan.FromSeconds(10));
        AnalyticsLog.Recorded -= OnLine;
        m_owned?.Dispose();
        Log.Dispose();
    }

    private void OnLine(AnalyticsLine line)
    {
        // Shares its lock with Lines, because a line may be recorded on another thread while a
        // test is reading.
        lock (m_lines)
        {
            m_lines.Add(line);
        }
    }
}
