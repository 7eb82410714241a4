/*
 * Drives the panels sandbox through its own buttons and checks which panels are open, what the
 * keyboard can reach and what the window paints. Two tests build the scene in a TestHost and step
 * its frames by hand; the third starts the program in its own process, plays mouse actions and
 * reads pixels from the screenshot. Both ways look a button up by its index in
 * PanelsScene.ButtonNames and halve its centre to get pixels. The headless tests reset FileMgr
 * before the build and step once before the first click.
 */
using System.Numerics;
using App.Panels;
using Engine.InputSystem;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The panels sandbox headless and in the real window.</summary>
public sealed class PanelsSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the backends' screenshots and data never
    /// share a folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-panels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the window test hands this folder out, so after a headless test there is nothing to
        // delete.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessADialogDimsThePanelBelowAndTheBackKeyButtonClosesIt()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        PanelsSandbox sandbox = PanelsScene.Build(t.World);
        t.Host.Step();
        Click(t, "Auto");
        Click(t, "Dialog");
        t.Host.StepFrames(4);

        UIMgr mgr = UIMgr.S!;
        // Ids from 300000 up are named through SandboxUI and the rest through EngineUI, so a
        // mismatch prints names. The mask must come directly before the dialog, above the panel it
        // dims.
        Assert.Equal(
            [EngineUI.LogoPanel.ToString(), nameof(SandboxUI.SamplePanel), EngineUI.MaskPanel.ToString(), nameof(SandboxUI.SampleDialog)],
            mgr.activePanelInfos.Select(i => i.uiID >= 300000 ? ((SandboxUI)i.uiID).ToString() : ((EngineUI)i.uiID).ToString()));
        // Only the dialog takes input; the mask over the panel is itself just visible.
        Assert.Equal([ePanelState.OnlyVisible, ePanelState.OnlyVisible, ePanelState.OnlyVisible, ePanelState.Interactive], mgr.activePanelInfos.Select(i => i.panelState));
        Assert.Contains("SampleDialog", sandbox.StatusText, StringComparison.Ordinal);

        Click(t, "Back key");
        t.Host.StepFrames(2);
        // The mask must go together with the dialog. Casting both enums to one type compares the
        // plain ids.
        Assert.Equal([EngineUI.LogoPanel, (EngineUI)SandboxUI.SamplePanel], mgr.activePanelInfos.Select(i => (EngineUI)i.uiID));
        // The back key is used up by closing the dialog and must not also quit.
        Assert.False(t.World.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ByKeyboardADialogTakesTheFocusFromThePanelItDimsAndEscapeOrItsOkClosesIt(bool byOk)
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        PanelsScene.Build(t.World);
        t.Host.Step();
        Click(t, "Auto");
        t.Host.StepFrames(30);
        KeyboardFocus focus = t.World.Ui.Focus;
        // Computed afresh on each call. The filter keeps buttons whose parent is named Card, which
        // leaves out the sandbox's own.
        string[] Reached() => [.. focus.Reachable().Select(w => w.SceneObject.Parent!.Name + "/" + w.SceneObject.Name).Where(n => n.StartsWith("Card/", StringComparison.Ordinal))];
        Assert.Equal(["Card/Close"], Reached());

        Click(t, "Dialog");
        t.Host.StepFrames(30);
        Assert.Equal(["Card/Ok"], Reached());
        if (byOk)
        {
            // The sandbox's own buttons stand above every panel, so Tab goes round to the dialog's.
            for (int i = 0; i < 30 && focus.Current?.SceneObject.Name != "Ok"; i++)
            {
                // At most 30 presses, so a focus that never reaches Ok fails the assertion below
                // instead of looping for ever.
                t.Host.TapKey(Key.Tab);
            }

            Assert.Equal("Ok", focus.Current?.SceneObject.Name);
            t.Host.TapKey(Key.Enter);
        }
        else
        {
            // No Tab comes first: Escape has to work wherever the focus is.
            t.Host.TapKey(Key.Escape);
        }

        t.Host.StepFrames(30);
        Assert.Equal([EngineUI.LogoPanel, (EngineUI)SandboxUI.SamplePanel], UIMgr.S!.activePanelInfos.Select(i => (EngineUI)i.uiID));
        // With the dialog gone, the panel's own button is reachable again.
        Assert.Equal(["Card/Close"], Reached());
        Assert.False(t.World.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheWindowShowsADialogOverADimmedPanel(string backend)
    {
        string shot = Path.Combine(m_dir, "panels.png");
        Vector2 auto = PanelsScene.ButtonCentre(Array.IndexOf(PanelsScene.ButtonNames, "Auto")) / 2f;
        Vector2 dialog = PanelsScene.ButtonCentre(Array.IndexOf(PanelsScene.ButtonNames, "Dialog")) / 2f;
        string Press(Vector2 at) => $"xdotool mousemove --window $wid {at.X} {at.Y} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.4";
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "sleep 0.5; " + Press(auto) + "; " + Press(dialog),
            "--backend", backend, "--scene", "panels", "--screenshot", shot, "--frames", "360", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        // The fixed pixel positions below hold only for this window size.
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Beside the dialog, the paper under the mask is dimmed; the buttons' strip above it is not.
        (byte r, byte g, byte b) dimmed = image[20, 500];
        Assert.True(dimmed.r < 160 && dimmed.g < 160 && dimmed.b < 160, $"the mask should dim the paper, found {dimmed}");
        Assert.Equal((VarnokFramework.UI.Palette.Paper.R, VarnokFramework.UI.Palette.Paper.G, VarnokFramework.UI.Palette.Paper.B), image[10, 950]);

        // The dialog's card is white, and its OK button blue.
        Assert.Equal(((byte)255, (byte)255, (byte)255), image[110, 360]);
        Assert.Equal((VarnokFramework.UI.Palette.Filled.R, VarnokFramework.UI.Palette.Filled.G, VarnokFramework.UI.Palette.Filled.B), image[200, 515]);
    }

    private static void Click(TestHost t, string button)
    {
        // The name must be one of ButtonNames, as IndexOf gives -1 for any other.
        Vector2 at = PanelsScene.ButtonCentre(Array.IndexOf(PanelsScene.ButtonNames, button)) / 2f;
        t.Host.Click(at.X, at.Y);
        t.Host.Step();
    }
}
