using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Drawing;
using Engine.Frame;
using Engine.Hosting;
using Engine.Tweening;
using MainGame.Defines;
using MainGame.Level;
using SdkAdapter.Ads;
using SdkAdapter.Event;
using SdkAdapter.Firebase;
using VarnokFramework;
using VarnokFramework.Config;
using VarnokFramework.Core.Threading;
using VarnokFramework.Localisation;
using VarnokFramework.Loop;
using VarnokFramework.Native;
using VarnokFramework.Net;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace MainGame.Start;

/// <summary>The game's application manager: brings every subsystem up in order, then opens the first panel.</summary>
[TComponentSingletonName("[App]/ApplicationMgr")]
public sealed class ApplicationMgr : AbstractApplicationMgr<ApplicationMgr>, IRoutineHost
{
    // One subscription per device: a second start-up on the same host must not float each toast twice.
    private static readonly ConditionalWeakTable<DesktopDevice, object> s_ToastHosts = [];

    // The templates the first screens open, by the archive they ship in: the logo; a new player's
    // main, level and guide panels and first board; a returning player's entry panel.
    private static readonly (string Archive, string[] Templates)[] s_FirstScreens =
    [
        ("ui/engine", [nameof(EngineUI.LogoPanel)]),
        ("ui/game", [nameof(UIID.MainPanel), nameof(UIID.GuidePanel), nameof(UIID.EnterPanel)]),
        ("ui/level", [nameof(UIID.LevelPanel), Board.LevelPanel.BoardTemplateName(5)]),
    ];

    /// <summary>
    /// Reads the templates of the first screens from the packaged archives under
    /// <paramref name="archiveFolder"/> on other cores while the window opens. A panel takes one
    /// only when its archive has the very same bytes (a downloaded or changed archive is read
    /// as always); what the first screens do not take is dropped when the start-up ends.
    /// </summary>
    public static void PrepareFirstScreensAside(string archiveFolder)
    {
        ArgumentNullException.ThrowIfNull(archiveFolder);
        foreach ((string archive, string[] templates) in s_FirstScreens)
        {
            AssetArchive.PrepareTemplatesAside(Path.Combine(archiveFolder, archive), templates);
        }
    }

    /// <summary>
    /// Reads and parses, on the calling thread (one idle while the window opens), what the
    /// start-up's framework step reads first from the packaged assets of <paramref name="folders"/>:
    /// the configuration, the asset data tables and the English strings. The step
    /// takes each only when it loads the very same bytes; what it does not take is dropped when
    /// the start-up ends.
    /// </summary>
    public static void PrepareFrameworkAside(Engine.Storage.AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var resources = new Engine.Storage.BuiltinResources(folders.BuiltinResources);
        AppConfig.PrepareAside(resources);
        AssetDataTable.PrepareTablesAside(folders.PackagedAssets);
        I18NMgr.PrepareTableAside(resources, AllLanguage.English);
    }

    /// <summary>Starts the start-up routine on this component.</summary>
    public void Init()
    {
        Log.i("ApplicationMgr init");
        StartRoutine(StartApp());
    }

    protected override void ShowLogoPanel() => UIMgr.S?.OpenPanel(EngineUI.LogoPanel);

    protected override IEnumerator InitAppEnvironment()
    {
        Application.TargetFrameRate = 60;
        Screen.NeverSleep = true;
        Screen.MultiTouchEnabled = false;
        RectF safe = Screen.SafeArea;
        Log.i(string.Format(
            CultureInfo.InvariantCulture,
            "screen width={0},screen height={1},screen resolution={2},screen dpi={3},screen safe={4}",
            Screen.Width,
            Screen.Height,
            Screen.CurrentResolution,
            Screen.Dpi,
            FormattableString.Invariant($"(x:{safe.X:F2}, y:{safe.Y:F2}, width:{safe.Width:F2}, height:{safe.Height:F2})")));
        yield return null;
    }

    protected override IEnumerator InitFramework()
    {
        AppConfig? config = AppConfig.S;
        if (config is null)
        {
            // Logged by the loader; without the configuration nothing after it can start, so the whole start-up ends here.
            StopAllRoutines();
            ReleaseSettings();
            AssetArchive.DropPreparedTemplates();
            ReadAhead.Drop();
            yield break;
        }

        config.InitAppConfig();
        ThreadMgr.S?.Init();
        ResMgr.S?.Init();
        I18NMgr.S.Init();
        UIRegister.Register();
        LevelMgr.S.Init();
        RoutineHost.current = this;
        RegisterToasts();
        UIMgr mgr = UIMgr.S!;
        mgr.keyCodeTracker ??= new KeyCodeTracker(() => FloatMessagePanel.ShowFloatMsg(I18NMgr.S.GetCurrentLanguageStr("backquit")));
        ShowLogoPanel();
        yield return null;
    }

    protected override IEnumerator InitThirdSDK()
    {
        // Recycling off and errors only are the tween runner's only ways; safe mode is the switch it has.
        Tweens.Init(safeMode: true);
        FirebaseMgr.S.Init();
        yield return null;
        yield return EventReportMgr.S.Init("event_report_configs");
        yield return AdsMgr.S.Init("adconfig");
        yield return null;
    }

    protected override IEnumerator StartGame()
    {
        yield return LocationMgr.S.Init();
        UIMgr mgr = UIMgr.S!;
        if (mgr.FindPanel(EngineUI.LogoPanel) is LogoPanel logo)
        {
            // The full bar is held a moment only where progress was shown (a step took real
            // time); a quick start-up has nothing to wait for.
            bool shown = logo.progressShown;
            logo.SetProgress(1f);
            if (shown)
            {
                yield return new WaitForSeconds(0.05f);
            }
        }

        mgr.ClosePanelAsUIID(EngineUI.LogoPanel);
        Log.i("start game:" + I18NMgr.S.GetCurrentLanguageStr("start"));
        UserData user = SaveDataMgr.S.GetUserData();
        GameData game = SaveDataMgr.S.GetGameData();
        if (game.HasSaveData || user.CurrentLevel != 1)
        {
            mgr.OpenPanel(UIID.EnterPanel);
        }
        else
        {
            mgr.OpenPanel(UIID.MainPanel);
            mgr.OpenPanel(UIID.LevelPanel, user.CurrentLevel, false);
        }
    }

    private static void RegisterToasts()
    {
        DesktopDevice device = DesktopDevice.Current;
        if (s_ToastHosts.TryGetValue(device, out _))
        {
            return;
        }

        s_ToastHosts.Add(device, new object());
        device.ToastRequested += (m, _) => FloatMessagePanel.ShowFloatMsg(m);
    }
}
