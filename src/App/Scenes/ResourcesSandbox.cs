using System.Globalization;
using System.Text;
using Engine;
using VarnokFramework;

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
