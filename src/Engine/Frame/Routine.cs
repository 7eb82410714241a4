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
