/*
 * Builds the environment the interface tests run in and offers shortcuts for stepping frames and
 * opening probe panels. The constructor's order matters: the host supplies the asset folder,
 * templates and archives are put there, the panel kinds are registered, and only then are the
 * resource manager and the panel manager brought up. The journal and UIDataTable are static, so
 * two worlds alive at once would disturb each other. Disposing ends the host and empties the table
 * again.
 */
using Engine.Hosting;
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>
/// A headless host with the shipped interface root and framework archives, probe templates among
/// its built-in resources, the kinds registered and the panel manager made.
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    private static readonly string s_probe = Template("Probe", "VarnokFramework.Tests.UI.ProbePanel");

    public PanelWorld()
    {
        Host = new TestHost();
        string repo = RepoAssets();
        CopyTree(Path.Combine(repo, "export_bundles"), Path.Combine(Host.AssetsDir, "export_bundles"));
        Write("UI/UIRoot.json", File.ReadAllText(Path.Combine(repo, "Resources", "UI", "UIRoot.json")));
        Write("TestUI/Probe.json", s_probe);
        Write("TestUI/Dialog.json", Template("Dialog", "VarnokFramework.Tests.UI.ProbeDialog"));
        Write("TestUI/Page.json", """{ "name": "Page", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "VarnokFramework.Tests.UI.ProbePage" } ] }""");
        Write("TestUI/WithPage.json", Template("WithPage", "VarnokFramework.Tests.UI.ProbePanel",
            """{ "name": "Inner", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "VarnokFramework.Tests.UI.ProbePage" } ] }"""));
        Write("TestUI/Canvases.json", Template("Canvases", "VarnokFramework.Tests.UI.ProbePanel",
            """{ "name": "A", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [ { "name": "B", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ] } ] }"""));

        // Replaces the process-wide file manager, so that nothing held by an earlier test's
        // instance carries over to this asset folder.
        FileMgr.ResetInstance();
        ProbePanel.Journal.Clear();
        UIDataTable.Clear();
        // The last two arguments are the singleton flag and the cache count. Single, Multi and
        // Cached share one template and differ only in these rules.
        Register(TestUI.Single, "Probe", true, 0);
        Register(TestUI.Multi, "Probe", false, 0);
        Register(TestUI.Cached, "Probe", true, 1);
        Register(TestUI.Canvases, "Canvases", true, 0);
        Register(TestUI.WithPage, "WithPage", true, 0);
        Register(TestUI.Page, "Page", false, 0);
        Register(TestUI.Dialog, "Dialog", true, 0);
        Register(TestUI.CachedDialog, "Dialog", true, 1);
        // No Missing.json is written above, so this kind is registered without a template behind
        // it.
        Register(TestUI.Missing, "Missing", true, 0);
        UIDataTable.AddPanelData(EngineUI.LogoPanel, typeof(LogoPanel), true, 0);
        UIDataTable.AddPanelData(EngineUI.MaskPanel, typeof(MaskPanel), false, 0);
        UIDataTable.AddPanelData(EngineUI.FloatMessagePanel, typeof(FloatMessagePanel), true, 0);
        UIDataTable.AddPanelData(EngineUI.TransitionPanel, typeof(ColorFadeTransition), true, 0);
        using (new LogCapture())
        {
            ResMgr.S!.Init();
        }

        Mgr = UIMgr.S!;
    }

    public TestHost Host { get; }

    public HeadlessHost Headless => Host.Host;

    public World World => Host.World;

    public UIMgr Mgr { get; }

    /// <summary>The open instances, bottom first.</summary>
    public IReadOnlyList<UIMgr.PanelInfo> Open => Mgr.activePanelInfos;

    public static string RepoAssets()
    {
        // Climbs from the test binaries until the solution file appears, so the depth of the build
        // output folder does not matter.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new InvalidOperationException("no Nonogram.slnx above " + AppContext.BaseDirectory);
    }

    public void Step(int frames = 1) => Headless.StepFrames(frames);

    /// <summary>Opens an Auto panel, runs a frame, and returns it.</summary>
    public ProbePanel OpenProbe(TestUI kind, params object[] args)
    {
        // Filled by the open callback, which is expected to run by the end of the single frame
        // stepped below. The cast means that the kind's template must carry a ProbePanel.
        ProbePanel? made = null;
        Mgr.OpenPanel(kind, p => made = (ProbePanel)p, args);
        Step();
        Assert.NotNull(made);
        return made!;
    }

    /// <summary>
    /// The panel must still be known to the manager; the null-forgiving mark only quiets the
    /// compiler and checks nothing.
    /// </summary>
    public UIMgr.PanelInfo Info(AbstractPanel panel) => Mgr.FindPanelInfoByPanelID(panel.panelID)!;

    public void Dispose()
    {
        Host.Dispose();
        // The table is static and would otherwise hand this world's kinds on to the next test.
        UIDataTable.Clear();
    }

    private static void Register(TestUI kind, string template, bool singleton, int cache) =>
        UIDataTable.Add(new UIData((int)kind, "Resources/TestUI/" + template) { m_IsSingleton = singleton, m_CacheCount = cache });

    /// <summary>
    /// In this raw string only doubled braces insert a value, so the single ones stay as JSON. An
    /// empty child leaves an empty children array, which is still valid.
    /// </summary>
    private static string Template(string name, string type, string child = "") => $$"""
        { "name": "{{name}}", "layer": 5, "components": [
            { "type": "RectTransform", "fields": { "m_anchorMin": [0, 0], "m_anchorMax": [1, 1], "m_sizeDelta": [0, 0] } },
            { "type": "Canvas" },
            { "type": "{{type}}" } ],
          "children": [ {{child}} ] }
        """;

    /// <summary>
    /// Takes a path relative to the Resources folder and creates missing directories; an existing
    /// file is overwritten.
    /// </summary>
    private void Write(string path, string text)
    {
        string file = Path.Combine(Host.AssetsDir, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Copies files only, so empty directories are not carried over. File.Copy throws when a target
    /// exists, so the destination must not already hold any of them.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
