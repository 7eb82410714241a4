using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Defines;
using MainGame.Level;
using Nonogram.Testing;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Localisation;
using VarnokFramework.Net;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>
/// The whole game on a headless host over temporary folders, started by its real start-up
/// sequence and played through the pointer. A restart is a new host over the same folders with
/// every process-wide manager made afresh, as a new process would have them.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly TestHost m_host;
    private readonly Action<HeadlessHost>? m_prepare;

    /// <summary>
    /// A run whose every host is first given to <paramref name="prepare"/> (its monitors, say) and
    /// offered <paramref name="options"/> and <paramref name="ads"/> as the program offers its
    /// command line's, at the start and on each restart.
    /// </summary>
    public GameRun(Action<HeadlessHost>? prepare = null, RunOptions? options = null, StandInSettings? ads = null)
    {
        m_host = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        m_prepare = prepare;
        Options = options;
        Ads = ads;
        Start();
    }

    /// <summary>The run's options offered to the next host (the one of the next restart); null for none, as a run without --lang, --mute or --app-mode.</summary>
    public RunOptions? Options { get; set; }

    /// <summary>The stand-ins' settings offered to the next host; null for the defaults, as a run without --ads.</summary>
    public StandInSettings? Ads { get; set; }

    public HeadlessHost Host { get; private set; } = null!;

    public World World => Host.World;

    public UIMgr Panels => UIMgr.S!;

    public string DataDir => m_host.DataDir;

    /// <summary>The run's settings file.</summary>
    public string SettingsFile => m_host.Folders.SettingsFile;

    /// <summary>Ends this run as a quit would, and starts the program again over the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    /// <summary>
    /// Ends this run as a killed process would, with no quit: the data folder keeps what it holds
    /// now, and the program starts again over it.
    /// </summary>
    public void Kill()
    {
        Dictionary<string, byte[]> kept = Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        Host.Dispose();
        foreach (string file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).Where(f => !kept.ContainsKey(f)).ToList())
        {
            File.Delete(file);
        }

        foreach ((string file, byte[] bytes) in kept)
        {
            File.WriteAllBytes(file, bytes);
        }

        Start();
    }

    /// <summary>The open panel of a kind, or null.</summary>
    public AbstractPanel? Find(UIID id) => Panels.FindPanel(id);

    /// <summary>Taps the middle of the object at <paramref name="path"/> inside the open panel of <paramref name="id"/>.</summary>
    public void Tap(UIID id, string path)
    {
        AbstractPanel panel = Find(id) ?? throw new InvalidOperationException($"{id} is not open");
        TapMiddle(panel.SceneObject.Find(path) ?? throw new InvalidOperationException($"{id} has no '{path}'"));
    }

    /// <summary>Taps the middle of <paramref name="target"/> where it is on the screen, then runs one frame.</summary>
    public void TapOn(SceneObject target)
    {
        TapMiddle(target);
        Host.Step();
    }

    public void TapOn(Component target) => TapOn(target.SceneObject);

    /// <summary>The last frame's texts, their wrapped lines joined again.</summary>
    public string DrawnText() =>
        string.Join(" ", Host.Display.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it never does within <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10)
    {
        for (double t = 0; t < seconds; t += HeadlessHost.DefaultFrameSeconds)
        {
            if (done())
            {
                return true;
            }

            // The advert stand-in calls back from its own thread: let what it was handed land
            // before the frame, so a frame that costs little does not outrun it.
            SdkAdapter.Platform.StandIn.Flush();
            Host.Step();
        }

        return done();
    }

    public void Dispose()
    {
        if (Host != m_host.Host)
        {
            Host.Dispose();
        }

        m_host.Dispose();
    }

    private void TapMiddle(SceneObject target)
    {
        // What the advert stand-in's thread was handed lands first, as it would between two taps of a player.
        SdkAdapter.Platform.StandIn.Flush();
        RectF rect = RectTransform.Of(target).ScreenRect(World.ScreenHeight);
        Host.Tap(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    private static void FreshManagers()
    {
        SaveDataMgr.ResetInstance();
        LevelMgr.ResetInstance();
        I18NMgr.ResetInstance();
        LocationMgr.ResetInstance();
        EventReportMgr.ResetInstance();
        AdsMgr.ResetInstance();
        FirebaseMgr.ResetInstance();
    }

    private void Start()
    {
        Host = Host is null ? m_host.Host : new HeadlessHost(m_host.Folders);
        Host.World.MakeCurrent();
        if (Options is not null)
        {
            Host.World.ProvideService(Options);
        }

        if (Ads is not null)
        {
            Host.World.ProvideService(new StandInRun(Ads));
        }

        m_prepare?.Invoke(Host);
        FreshManagers();
        GameScene.Build(Host.World);
        if (!RunUntil(() => Find(UIID.EnterPanel) is not null || Find(UIID.MainPanel) is not null))
        {
            throw new InvalidOperationException("the start-up never opened a game panel; panels open: "
                + string.Join(", ", Panels.activePanelInfos.Select(p => p.uiID)));
        }
    }
}
