using System.Collections;
using DevServer;
using Engine.Frame;
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

/// <summary>
/// A headless host, the local server on a free port, and the network's settings pointed at it;
/// time-outs run on a hand-driven clock.
/// </summary>
internal sealed class NetWorld : IDisposable
{
    public NetWorld(string? assetsDir = null)
    {
        Log = new LogCapture();
        Server = new LocalServer();
        NetConfig.ClearOverrides();
        NetConfig.SetOverride("geoHost", Server.BaseUrl);
        NetConfig.SetOverride("geoKey", Server.GeoKey);
        NetConfig.SetOverride("m_RemoteUrlTest", Server.BaseUrl);
        NetConfig.SetOverride("m_UrlKeyTest", Server.GameUrlKey);
        NetConfig.SetOverride("resWebUrl", Server.BaseUrl + "/res/");
        NetConfig.clock = Clock;
        Host = new TestHost(assetsDir: assetsDir);
        RoutineHost.current = null;
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public LocalServer Server { get; }

    public ManualClock Clock { get; } = new();

    public LogCapture Log { get; }

    /// <summary>Runs frames until <paramref name="done"/> holds; replies come from other threads, so a frame may find nothing new yet.</summary>
    public void Pump(Func<bool> done, int maxSeconds = 20)
    {
        DateTime give = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < give, "what the test waits for never happened");
            Host.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="routine"/> on a behaviour of the scene and returns it.</summary>
    public Routine Start(IEnumerator routine)
    {
        TestRoutineHost host = new SceneObject("routine host", World).AddComponent<TestRoutineHost>();
        return host.StartRoutine(routine);
    }

    /// <summary>Runs frames until <paramref name="routine"/> ends.</summary>
    public void Run(IEnumerator routine)
    {
        Routine running = Start(routine);
        Pump(() => running.IsDone);
    }

    public void Dispose()
    {
        NetConfig.ClearOverrides();
        NetConfig.clock = TimeProvider.System;
        RoutineHost.current = null;
        Host.Dispose();
        Server.Dispose();
        Log.Dispose();
    }
}
