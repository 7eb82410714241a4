using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Config;
using VarnokFramework.Res;

namespace App.Scenes;

/// <summary>
/// Loads the sandbox panel and its sprites from their archive through a loader, asynchronously,
/// shows the progress and the registry's dump, and releases it again on the button, so a person
/// can watch the counts go up and down.
/// </summary>
public sealed class ResourcesSandbox : Behaviour
{
    public const string ArchiveName = "ui/sandbox";
    public const string PanelName = "SandboxPanel";

    private ResLoader? m_Loader;
    private SceneObject? m_Panel;
    private int m_Loads;
    private string m_UpdateStatus = "hot update: not run";
    private ResPackage? m_UpdatePackage;

    public Image? Bar { get; set; }

    public Text? Info { get; set; }

    public Text? ButtonLabel { get; set; }

    public RectTransform? Stage { get; set; }

    /// <summary>True while a load runs or a panel is shown.</summary>
    public bool IsHolding => m_Loader is not null;

    public SceneObject? Panel => m_Panel;

    /// <summary>Loads when nothing is held, releases otherwise.</summary>
    public void Toggle()
    {
        if (m_Loader is null)
        {
            Load();
        }
        else
        {
            Release();
        }
    }

    /// <summary>The hot update's state, as the info text shows it.</summary>
    public string UpdateStatus => m_UpdateStatus;

    /// <summary>
    /// Checks the hot-update server (the network setting "resWebUrl") for newer archives of the
    /// "ui" package and downloads them; "Release" then "Load again" shows the new panel.
    /// </summary>
    public void RunHotUpdate()
    {
        ResUpdateMgr updates = ResUpdateMgr.S;
        if (updates.isUpdateing)
        {
            return;
        }

        if (ResUpdateConfig.RES_WEB_URL.Length == 0)
        {
            m_UpdateStatus = "hot update: no server (--net resWebUrl=http://127.0.0.1:8787/res/)";
            return;
        }

        if (m_UpdatePackage is null)
        {
            m_UpdatePackage = new ResPackage("ui", ProjectPathConfig.assetsBundleRootFolder);
            updates.AddPackage(m_UpdatePackage, null);
        }

        m_UpdateStatus = "hot update: checking…";
        updates.CheckUpdate(needs =>
        {
            if (!needs)
            {
                m_UpdateStatus = updates.checkSucceeded
                    ? "hot update: nothing newer on the server"
                    : "hot update: check failed (see the log); the installed archives stay";
                return;
            }

            updates.StartUpdate(ok => m_UpdateStatus = ok
                ? "hot update: done; Release, then Load again"
                : "hot update: failed (see the log); the installed archives stay");
        });
    }

    protected override void Start() => Load();

    protected override void Update()
    {
        if (Bar is not null)
        {
            Bar.FillAmount = m_Loader?.progress ?? 0f;
        }

        if (Info is not null)
        {
            Info.Value = Describe();
        }
    }

    protected override void OnDestroy() => Release();

    private void Load()
    {
        ResLoader loader = ResLoader.Allocate("ResourcesSandbox", UILoaderStrategy.S);
        m_Loader = loader;
        m_Loads++;
        SetLabel("Loading…");
        loader.Add2Load(ArchiveName, null, true);
        loader.LoadAsync(() =>
        {
            if (m_Loader != loader || Stage is null)
            {
                return;
            }

            if (ResMgr.S?.GetAsset<Template>(PanelName) is Template template)
            {
                m_Panel = template.Instantiate(Stage.SceneObject);
            }

            SetLabel("Release");
        });
    }

    private void Release()
    {
        m_Panel?.Destroy();
        m_Panel = null;
        ResLoader? loader = m_Loader;
        m_Loader = null;
        loader?.Recycle2Cache();
        SetLabel("Load again");
    }

    private void SetLabel(string text)
    {
        if (ButtonLabel is not null)
        {
            ButtonLabel.Value = text;
        }
    }

    private string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"loads {m_Loads}   resources {ResMgr.S?.totalResCount ?? 0}   loaders {ResLoader.activeResLoaderCount}\n");
        text.Append(CultureInfo.InvariantCulture, $"progress {(m_Loader?.progress ?? 0f):0.00}\n");
        ResUpdateMgr updates = ResUpdateMgr.S;
        text.Append(updates.isUpdateing && updates.needUpdateFileCount > 0
            ? string.Create(CultureInfo.InvariantCulture, $"hot update: {updates.alreadyUpdateFileCount} of {updates.needUpdateFileCount} archives, {updates.alreadyUpdateFileSize / 1024f:0} of {updates.needUpdateFileSize / 1024f:0} KB\n")
            : m_UpdateStatus + "\n");
        text.Append(CapturedInfo(() => ResMgr.S?.Dump()));
        return text.ToString();
    }

    /// <summary>The information lines a dump writes, caught on their way to the log.</summary>
    private static string CapturedInfo(Action dump)
    {
        var lines = new StringBuilder();
        void Catch(LogEntry entry)
        {
            if (entry.Kind == LogKind.Info)
            {
                lines.Append(entry.Text);
            }
        }

        bool console = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
        EngineLog.MessageReceived += Catch;
        try
        {
            dump();
        }
        finally
        {
            EngineLog.MessageReceived -= Catch;
            EngineLog.WriteToConsole = console;
        }

        return lines.ToString();
    }
}
