/*
 * Drives the panel manager from a grid of buttons and prints what the manager then holds.
 * PanelsScene sets Lines and calls Bind, which ties buttons to actions by index. The actions keep
 * no record of the panels they touch; LateUpdate reads the manager's open and cached lists back
 * and rebuilds the status text from them. Actions that need a target take the one TopSample finds
 * at that moment.
 */
using System.Globalization;
using System.Text;
using Engine.Scene;
using Engine.UI;
using VarnokFramework.UI;

namespace App.Panels;

/// <summary>The sandbox's buttons and its line per panel instance.</summary>
public sealed class PanelsSandbox : Behaviour
{
    private readonly StringBuilder m_text = new();
    private int m_messages;

    public Text? Lines { get; set; }

    /// <summary>The text of the status lines, for tests.</summary>
    public string StatusText => Lines?.Value ?? string.Empty;

    internal void Bind(Button[] buttons)
    {
        // The order must match PanelsScene.ButtonNames, since only the index links a label to its
        // action: index 3, "Hide top", runs the fourth entry.
        Action[] actions =
        [
            () => Mgr.OpenBottomPanel(SandboxUI.SamplePanel, null, "bottom band"),
            () => Mgr.OpenPanel(SandboxUI.SamplePanel, (Action<AbstractPanel>?)null, "auto band"),
            () => Mgr.OpenTopPanel(SandboxUI.SamplePanel, null, "top band"),
            () => WithTop(p => Mgr.SetPanelVisible(p, false)),
            ShowAll,
            () => WithTop(Mgr.ClosePanel),
            () => WithTop(p => Mgr.OpenDependPanel(p.panelID, SandboxUI.SampleDepend, null, "dependent of #" + p.panelID)),
            () => Mgr.OpenDialogPanel(SandboxUI.SampleDialog, DialogShowType.Normal, true, null),
            () => Mgr.keyCodeTracker?.SimulateKeyBack(),
            FloatBurst,
            () => Transition(null),
            () => Transition(new FadeInOutAction()),
            () => Mgr.ShortCachePanel(SandboxUI.SamplePanel),
            () => Mgr.UnShortCachePanel(SandboxUI.SamplePanel, true),
            () => Mgr.DestroyAllPanel((_, uiID) => uiID != (int)EngineUI.LogoPanel),
        ];
        for (int i = 0; i < buttons.Length && i < actions.Length; i++)
        {
            buttons[i].OnClick.AddListener(actions[i]);
        }
    }

    protected override void LateUpdate()
    {
        // Runs on every fourth frame only, so the text can trail a press by up to three frames.
        if (Lines is null || UIMgr.S is not UIMgr mgr || SceneObject.World.Clock.FrameCount % 4 != 0)
        {
            return;
        }

        m_text.Clear();
        IReadOnlyList<UIMgr.PanelInfo> open = mgr.activePanelInfos;
        // Walks from the end of the list, as TopSample does, so the sample that "Hide top" would
        // pick is listed above the other visible samples.
        for (int i = open.Count - 1; i >= 0; i--)
        {
            Append(open[i], cached: false);
        }

        foreach (UIMgr.PanelInfo cached in mgr.cachedPanelInfos)
        {
            Append(cached, cached: true);
        }

        UIData? sample = UIDataTable.Get(SandboxUI.SamplePanel);
        m_text.Append(CultureInfo.InvariantCulture, $"cache of SamplePanel: {sample?.cacheCount ?? 0}");
        string text = m_text.ToString();
        // Assigns only on a change, so an idle sandbox leaves the label alone.
        if (text != Lines.Value)
        {
            Lines.Value = text;
        }
    }

    private static UIMgr Mgr => UIMgr.S!;

    private static AbstractPanel? TopSample()
    {
        IReadOnlyList<UIMgr.PanelInfo> open = Mgr.activePanelInfos;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            // Skips samples whose visible flag is off, so hide and close act on the next visible
            // one below.
            if (open[i].uiID is (int)SandboxUI.SamplePanel or (int)SandboxUI.SampleDepend && open[i].panel is AbstractPanel p && p.customVisibleFlag)
            {
                return p;
            }
        }

        return null;
    }

    private static void WithTop(Action<AbstractPanel> action)
    {
        if (TopSample() is AbstractPanel top)
        {
            action(top);
        }
    }

    /// <summary>
    /// Shows by kind rather than through TopSample, which passes over hidden panels.
    /// </summary>
    private static void ShowAll()
    {
        Mgr.SetPanelVisible(SandboxUI.SamplePanel, true);
        Mgr.SetPanelVisible(SandboxUI.SampleDepend, true);
    }

    /// <summary>
    /// A null action is the colour fade; with no visible sample the previous panel is null too.
    /// </summary>
    private static void Transition(ITransitionAction? action)
    {
        TransitionHelper.CreateBuilder()
            .SetPrePanel(TopSample())
            .SetNeedClosePrePanel(true)
            .SetNextPanelUIID(SandboxUI.SamplePanel)
            .SetOpenParam(action is null ? "after a colour fade" : "after a circle wipe")
            .SetTransitionAction(action)
            .Open();
    }

    private void FloatBurst()
    {
        // The counter runs on between presses: the first gives messages 1 to 4, the second 5 to 8.
        for (int i = 0; i < 4; i++)
        {
            FloatMessagePanel.ShowFloatMsg("Message " + (++m_messages).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Append(UIMgr.PanelInfo info, bool cached)
    {
        // SampleDepend is registered under SamplePanel's name, so its enum name is used to tell
        // the two apart.
        string kind = UIDataTable.Get(info.uiID) is UIData data && info.uiID != (int)SandboxUI.SampleDepend ? data.m_Name : ((SandboxUI)info.uiID).ToString();
        // An entry with no panel object shows order -1.
        int order = info.panel?.sortOrder ?? -1;
        m_text.Append(CultureInfo.InvariantCulture, $"#{info.panelID}  {kind}  {info.sortIndex}  {order}  {(cached ? "cached" : info.panelState.ToString())}\n");
    }
}
