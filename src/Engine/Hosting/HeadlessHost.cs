using System.Numerics;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Storage;
using Engine.Windowing;

namespace Engine.Hosting;

/// <summary>
/// A host without a window: frames run on demand (<see cref="Step"/>) or in <see cref="Host.Run"/>
/// at a fixed step, the clock moves only by those steps, input is a scripted queue of events, and
/// the display list of the last frame can be read. Events queued between frames are the next
/// frame's input, in order.
/// </summary>
public sealed class HeadlessHost : Host
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private double m_slept;
    private double? m_runEnd;

    public HeadlessHost(AppFolders folders, int width = 540, int height = 960)
        : base(folders)
    {
        Window = new HeadlessWindow(World, width, height);
        World.ProvideService<IGameWindow>(Window);
    }

    /// <summary>The recorded window: on no monitor until a test sets some, and every request of the program kept.</summary>
    public HeadlessWindow Window { get; }

    /// <summary>The real seconds each frame of <see cref="Host.Run"/> takes.</summary>
    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>The virtual clock's time now: the last frame's real time and what passed idle since.</summary>
    public double Now => World.Clock.RealTime + m_slept;

    /// <summary>The display list of the last frame.</summary>
    public DisplayList Display => World.Display;

    /// <summary>Resizes the virtual window, as a player dragging its edge would.</summary>
    public void Resize(int width, int height) => Window.Resize(width, height);

    /// <summary>Runs one frame that follows <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds = DefaultFrameSeconds) => StepAfter(seconds);

    public void StepFrames(int frames, float secondsPerFrame = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(secondsPerFrame);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds, float frameSeconds = DefaultFrameSeconds)
    {
        double end = World.Clock.RealTime + m_slept + seconds - 1e-9;
        while (World.Clock.RealTime < end)
        {
            StepAfter(Math.Min(frameSeconds, end + 1e-9 - World.Clock.RealTime - m_slept));
        }
    }

    private void StepAfter(double seconds)
    {
        // Time that passed idle in a RunFor before this frame is part of it.
        double idle = m_slept;
        m_slept = 0;
        RunFrame(seconds + idle, idle);
    }

    /// <summary>Queues an event for the next frame, as a device would report it.</summary>
    public void Send(InputEvent e) => World.Input.Enqueue(e);

    public void MovePointer(float x, float y) => Send(InputEvent.PointerMove(new Vector2(x, y)));

    /// <summary>Moves the pointer to the point and presses the button there.</summary>
    public void PointerDown(float x, float y, PointerButton button = PointerButton.Left)
    {
        MovePointer(x, y);
        Send(InputEvent.PointerDown(button, new Vector2(x, y)));
    }

    /// <summary>Releases the button where the pointer is.</summary>
    public void PointerUp(PointerButton button = PointerButton.Left) => Send(InputEvent.PointerUp(button, World.Input.QueuedPointerPosition));

    /// <summary>Press, a frame, release, a frame.</summary>
    public void Tap(float x, float y, PointerButton button = PointerButton.Left)
    {
        PointerDown(x, y, button);
        Step();
        PointerUp(button);
        Step();
    }

    /// <summary>Press and release inside one frame, as a quick click between two polls; then that frame.</summary>
    public void Click(float x, float y, PointerButton button = PointerButton.Left)
    {
        PointerDown(x, y, button);
        PointerUp(button);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        PointerDown(from.X, from.Y);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            MovePointer(p.X, p.Y);
            Step();
        }

        PointerUp();
        Step();
    }

    public void Wheel(float amount) => Send(InputEvent.WheelTurn(new Vector2(0f, amount), World.Input.QueuedPointerPosition));

    public void KeyDown(Key key) => Send(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => Send(InputEvent.KeyUp(key));

    /// <summary>Key down, a frame, key up, a frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Key down and up inside one frame, as a quick tap; then that frame.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
        Step();
    }

    /// <summary>Types the text in one frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            Send(InputEvent.Text(char.ConvertToUtf32(text, i)));
        }

        Step();
    }

    public void Pause(bool paused) => World.SendPause(paused);

    /// <summary>
    /// Runs the host's loop for <paramref name="seconds"/> of the virtual clock, as a window would:
    /// a frame runs only when one is due, and is presented only when it drew; a stretch in which
    /// nothing is due passes at once. Input queued before the call wakes the first turn.
    /// </summary>
    public void RunFor(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        // Idle time of an earlier run has passed already, though no frame has counted it yet.
        m_runEnd = World.Clock.RealTime + m_slept + seconds;
        try
        {
            Run();
        }
        finally
        {
            m_runEnd = null;
        }
    }

    protected override double SecondsSinceFrame => m_slept;

    protected override bool ShouldStop() => m_runEnd is { } end && World.Clock.RealTime + m_slept >= end - 1e-9;

    protected override bool WaitForWake(double seconds)
    {
        if (m_runEnd is { } end)
        {
            // Nothing can arrive while the clock stands still: the wait passes at once, up to the end of the run.
            m_slept += Math.Min(seconds, Math.Max(0, end - (World.Clock.RealTime + m_slept)));
            return false;
        }

        if (double.IsPositiveInfinity(seconds))
        {
            // No device could end an endless wait; a run without an end keeps ticking instead.
            return true;
        }

        m_slept += seconds;
        return false;
    }

    protected override double TakeFrameSeconds()
    {
        double seconds = m_slept > 0 ? m_slept : FrameSeconds;
        m_slept = 0;
        return seconds;
    }

    /// <summary>Quits the way <see cref="Host.Run"/> ends, except after <see cref="RunFor"/>, which leaves the program running.</summary>
    protected override void OnRunEnded()
    {
        if (m_runEnd is null)
        {
            Quit();
        }
    }
}
