/*
 * Supplies the panel, page and dialog doubles that the UI tests open, with the numeric kinds they
 * are requested by. Lifecycle hooks append lines to one static list, ProbePanel.Journal, which the
 * page also writes to, so a test can read the order of events across objects. Panel lines begin
 * with the panel's id, as in "#1 open", and page lines with "page".
 */
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>The panel kinds of the tests.</summary>
public enum TestUI
{
    Single = 900001,
    Multi = 900002,
    Cached = 900003,
    Canvases = 900004,
    WithPage = 900005,
    Page = 900006,
    Dialog = 900007,
    CachedDialog = 900008,
    Missing = 900009,
    Unknown = 900099,
}

/// <summary>A panel that writes its lifecycle into the shared journal.</summary>
public class ProbePanel : AbstractPanel
{
    public static readonly List<string> Journal = [];

    public BackKeyCodeResult BackResult { get; set; }

    /// <summary>
    /// Stays -1 until the hook runs, so a test can tell "never finished" from any mode it expects.
    /// </summary>
    public int TransitionFinished { get; private set; } = -1;

    public object[] LastArgs { get; private set; } = [];

    public Action<ProbePanel>? OnOpened { get; set; }

    protected string Tag => "#" + panelID;

    protected override void OnUIInit() => Journal.Add(Tag + " init");

    protected override void OnOpen() => Journal.Add(Tag + " open");

    protected override void OnPanelOpen(object[] args)
    {
        // Arguments are stored before OnOpened runs, so the callback already sees the new ones.
        LastArgs = args;
        Journal.Add(Tag + " panel-open " + (args.Length > 0 ? args[0] : "-"));
        OnOpened?.Invoke(this);
    }

    protected override void OnParamUpdate() => Journal.Add(Tag + " param");

    protected override void OnClose() => Journal.Add(Tag + " close");

    protected override void OnBecomeVisible() => Journal.Add(Tag + " visible");

    protected override void OnBecomeHide() => Journal.Add(Tag + " hide");

    protected override BackKeyCodeResult OnBackKeyDown()
    {
        Journal.Add(Tag + " back");
        return BackResult;
    }

    protected override void OnTransitionFinish(int mode) => TransitionFinished = mode;
}

/// <summary>A page that writes its lifecycle into the panels' journal.</summary>
public sealed class ProbePage : AbstractPage
{
    protected override void OnUIInit() => ProbePanel.Journal.Add("page init");

    protected override void OnOpen() => ProbePanel.Journal.Add("page open");

    protected override void OnParamUpdate() => ProbePanel.Journal.Add("page param");

    protected override void OnClose() => ProbePanel.Journal.Add("page close");
}

/// <summary>A dialog the manager can show.</summary>
public sealed class ProbeDialog : ProbePanel, IDialogPanel
{
    public bool showAnim { get; set; }

    protected override BackKeyCodeResult OnBackKeyDown()
    {
        // Called for its journal line only: its result is dropped, so BackResult has no effect on
        // a dialog.
        base.OnBackKeyDown();
        CloseSelfPanel();
        return BackKeyCodeResult.PROCESS_AND_BLOCK;
    }
}
