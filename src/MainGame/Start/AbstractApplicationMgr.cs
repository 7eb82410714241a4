using System.Collections;
using Engine.Hosting;
using VarnokFramework.Core.Diagnostics;
using VarnokFramework.Loop;

namespace MainGame.Start;

/// <summary>
/// The base of an application manager: one start-up routine of four phases, each run to its end
/// before the next begins, with the time spent so far logged after each of the first three.
/// </summary>
public abstract class AbstractApplicationMgr<T> : TComponentSingleton<T>
    where T : AbstractApplicationMgr<T>, new()
{
#pragma warning disable CA1051 // the start-up's stopwatch, read by the phases that want a time
    protected TimeDebugger? timeDebugger;
#pragma warning restore CA1051

    private bool m_HoldsSettings;

    protected abstract void ShowLogoPanel();

    protected abstract IEnumerator InitAppEnvironment();

    protected abstract IEnumerator InitThirdSDK();

    protected abstract IEnumerator InitFramework();

    protected abstract IEnumerator StartGame();

    /// <summary>
    /// The start-up routine. The stopwatch is started once, so the logged times add up from its
    /// start. The settings the phases set (the install record, the language, ...) are written
    /// together once the first panel has been shown, not each in the frame that set it.
    /// </summary>
    protected IEnumerator StartApp()
    {
        Application.Settings.HoldWrites();
        m_HoldsSettings = true;
        timeDebugger = new TimeDebugger();
        timeDebugger.StartRecord();
        yield return InitAppEnvironment();
        timeDebugger.ShowCostTime("init app env");
        yield return InitFramework();
        timeDebugger.ShowCostTime("init framework");
        yield return InitThirdSDK();
        timeDebugger.ShowCostTime("init third lib");
        yield return StartGame();

        // One frame more: the first panel is presented before the file is written.
        yield return null;
        ReleaseSettings();
        Engine.Assets.AssetArchive.DropPreparedTemplates();
        Engine.Assets.ReadAhead.Drop();
    }

    /// <summary>Lets the settings held since the start-up began be written (at the end of this frame); a start-up that stops early calls it too.</summary>
    protected void ReleaseSettings()
    {
        if (m_HoldsSettings)
        {
            m_HoldsSettings = false;
            Application.Settings.ReleaseWrites();
        }
    }
}
