/*
 * Brings up a headless host with the advert, event report and Firebase managers started, for
 * benchmarks that need them running. The constructor copies two configuration files into a
 * temporary assets folder, resets the managers and starts their routines, with Settle stepping
 * frames in between. The switch for analytics files is static: it is off while the object lives,
 * and Dispose turns it on again.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework;
using VarnokFramework.Loop;

namespace Nonogram.Benchmarks.Sdk;

/// <summary>
/// A headless host with the shipped advert and analytics configurations, the outside services
/// started as the game starts them (stand-ins without latency), and no analytics files written.
/// </summary>
internal sealed class SdkBenchHost : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-sdk-" + Guid.NewGuid().ToString("N"));

    public SdkBenchHost()
    {
        string resources = Path.Combine(m_Dir, "assets", "Resources");
        Directory.CreateDirectory(resources);
        foreach (string name in new[] { "adconfig.json", "event_report_configs.json" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", name), Path.Combine(resources, name));
        }

        EngineLog.WriteToConsole = false;
        Log.Level = Log.LogLevel.Warning;
        AnalyticsLog.WritesFiles = false;
        Host = new HeadlessHost(AppFolders.UnderDataDir(m_Dir, Path.Combine(m_Dir, "assets")));
        // Provided before the managers are reset and started, so the zero delays are in place by
        // then.
        Host.World.ProvideService(new StandInRun(StandInSettings.Default with { Latency = 0, FirebaseDelay = 0 }));
        AdsMgr.ResetInstance();
        EventReportMgr.ResetInstance();
        FirebaseMgr.ResetInstance();
        FirebaseMgr.S.Init();
        FrameBehaviour.S!.StartRoutine(EventReportMgr.S.Init("event_report_configs"));
        // Gives the event report routine four frames before the advert routine starts.
        Settle(4);
        FrameBehaviour.S!.StartRoutine(AdsMgr.S.Init("adconfig"));
        Settle(8);
    }

    public HeadlessHost Host { get; }

    public void Settle(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            StandIn.Flush();
            Host.Step();
        }

        // One more flush follows the last step, so Settle(4) makes four steps and five flushes.
        StandIn.Flush();
    }

    public void Dispose()
    {
        StandIn.Flush();
        Host.Dispose();
        AnalyticsLog.WritesFiles = true;
        Directory.Delete(m_Dir, recursive: true);
    }
}
