using Engine.Frame;
using Engine.Hosting;
using Engine.InputSystem;
using VarnokFramework.Core.Events;

namespace VarnokFramework.UI;

/// <summary>
/// Turns the back key (Escape on the desktop) into <see cref="EngineEventID.BackKeyDown"/> and,
/// when no panel handled it, into "press again to quit": a second unhandled press within
/// <see cref="DoublePressSeconds"/> of the first quits the application.
/// </summary>
public sealed class KeyCodeTracker
{
    /// <summary>The longest gap between the two presses that quit.</summary>
    public const float DoublePressSeconds = 2f;

    private readonly KeyCodeEventInfo m_BackKeyDownInfo = new();
    private PressKeyRecord? m_CurPressKeyRecord;
    private bool m_SimalutionKeyBack;
    private Action? m_DefaultProcessListener;

    /// <param name="defaultProcessListener">Called on a first unhandled press, to tell the player to press again.</param>
    public KeyCodeTracker(Action? defaultProcessListener)
    {
        m_DefaultProcessListener = defaultProcessListener;
    }

    public Action? defaultProcessListener
    {
        get => m_DefaultProcessListener;
        set => m_DefaultProcessListener = value;
    }

    /// <summary>True while a first unhandled press waits for its second.</summary>
    public bool isWaitingSecondPress => m_CurPressKeyRecord is not null;

    /// <summary>Treats the next step as a back press, which quits at once when it is the second.</summary>
    public void SimulateKeyBack() => m_SimalutionKeyBack = true;

    /// <summary>True while a simulated back press waits for the next step.</summary>
    internal bool HasSimulatedPress => m_SimalutionKeyBack;

    /// <summary>One frame: sends a back press to the panels, and counts it when none took it.</summary>
    public void Step()
    {
        bool simulated = m_SimalutionKeyBack;
        if (!simulated && !Input.BackPressed)
        {
            return;
        }

        m_SimalutionKeyBack = false;
        m_BackKeyDownInfo.Reset();
        EnumEventSystem.S.Send(EngineEventID.BackKeyDown, m_BackKeyDownInfo);
        if (m_BackKeyDownInfo.IsProcess())
        {
            return;
        }

        // Real time since start-up, so a pause of the game's clock and the wall clock's minute
        // boundaries do not change the window.
        float now = (float)Time.Real;
        if (m_CurPressKeyRecord is null)
        {
            m_CurPressKeyRecord = new PressKeyRecord(now);
            m_DefaultProcessListener?.Invoke();
            return;
        }

        bool within = now - m_CurPressKeyRecord.m_PressTime <= DoublePressSeconds;
        m_CurPressKeyRecord = null;
        if (simulated || within)
        {
            Application.Quit();
        }
    }

    /// <summary>The time of the first unhandled press.</summary>
    private sealed record PressKeyRecord(float m_PressTime);
}
