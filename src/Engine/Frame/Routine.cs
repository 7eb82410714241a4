using System.Collections;
using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Frame;

/// <summary>
/// A stepped routine: a C# iterator run across frames. Yield null for the next frame, a
/// <see cref="WaitForSeconds"/> or <see cref="WaitForRealSeconds"/> to wait, another
/// <see cref="Routine"/> to wait for its end, an <see cref="IYieldInstruction"/> (a request) to
/// wait until it is done, or an <see cref="IEnumerator"/> to run it as a
/// nested routine and continue after it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private double m_resumeScaled = double.NegativeInfinity;
    private double m_resumeReal = double.NegativeInfinity;
    private Routine? m_awaited;
    private IYieldInstruction? m_awaitedInstruction;

    // One-frame waits in a row: a few are steps of a sequence and run at once; many are polling.
    private int m_nextFrameStreak;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        m_stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by <see cref="Stop"/> or with its owner rather than by running out.</summary>
    public bool WasStopped { get; private set; }

    internal int LastStepFrame { get; private set; } = -1;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        WasStopped = true;
        m_stack.Clear();
    }

    /// <summary>More one-frame waits in a row than this and the routine is taken to poll, at the frame rate.</summary>
    internal const int ImmediateFrames = 8;

    /// <summary>When this routine next needs a frame (a <see cref="WakeTime"/> or a real time).</summary>
    internal double NextWake(Clock clock)
    {
        if (IsDone)
        {
            return WakeTime.Never;
        }

        if (m_awaited is not null)
        {
            // The awaited routine wakes the world while it runs; once it is done, this one goes on.
            return m_awaited.IsDone ? WakeTime.Now : WakeTime.Never;
        }

        if (m_awaitedInstruction is not null)
        {
            // A request finishes on its own time: look again each frame.
            return m_awaitedInstruction.IsDone ? WakeTime.Now : WakeTime.NextFrame;
        }

        double due = WakeTime.Now;
        if (m_resumeScaled > double.NegativeInfinity)
        {
            due = Math.Max(due, clock.RealTimeAtScaled(m_resumeScaled));
        }

        if (m_resumeReal > double.NegativeInfinity)
        {
            due = Math.Max(due, m_resumeReal);
        }

        if (due == WakeTime.Now && m_nextFrameStreak > ImmediateFrames)
        {
            return WakeTime.NextFrame;
        }

        return due;
    }

    internal bool IsReady(Clock clock) =>
        clock.Time >= m_resumeScaled && clock.RealTime >= m_resumeReal && (m_awaited is null || m_awaited.IsDone)
        && (m_awaitedInstruction is null || m_awaitedInstruction.IsDone);

    /// <summary>Runs until the next yield that waits.</summary>
    internal void Step(Clock clock)
    {
        // Between frames, the frame to come is the next one; during a frame, the one after it.
        LastStepFrame = clock.InFrame ? clock.FrameCount : clock.FrameCount - 1;
        m_awaited = null;
        m_awaitedInstruction = null;
        m_resumeScaled = double.NegativeInfinity;
        m_resumeReal = double.NegativeInfinity;

        while (!IsDone && m_stack.Count > 0)
        {
            IEnumerator top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
                Stop();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                m_stack.Pop();
                continue;
            }

            m_nextFrameStreak = top.Current is null ? m_nextFrameStreak + 1 : 0;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    m_resumeScaled = clock.Time + wait.Seconds;
                    return;
                case WaitForRealSeconds wait:
                    m_resumeReal = clock.RealTime + wait.Seconds;
                    return;
                case Routine other:
                    if (!other.IsDone)
                    {
                        m_awaited = other;
                        return;
                    }

                    continue;
                case IYieldInstruction instruction:
                    if (!instruction.IsDone)
                    {
                        m_awaitedInstruction = instruction;
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }

        IsDone = true;
    }
}
