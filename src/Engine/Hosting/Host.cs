using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs the frames of one world; the run loop lives here and only here. Each turn of
/// <see cref="Run"/>: the host polls its devices into the world's input queue; if no frame is due
/// it waits for input, a wake or the next deadline; otherwise it reports the real time that
/// passed, the world runs one frame (input, fixed steps, per-frame steps, routines, tweens, late
/// steps, layout, drawing, end of frame), and the host presents the display list if the frame
/// drew. Subclasses supply the clock, the input, the wait and the presentation.
/// </summary>
public abstract class Host : IDisposable
{
    private bool m_disposed;
    private IAudioDevice m_audio = new SilentAudioDevice();
    private double m_idleSeconds;

    // The display list last presented, and the screen it was presented on: a frame that drew the
    // very same list is not presented again.
    private DrawCommand[] m_presented = [];
    private int m_presentedCount = -1;
    private (int Width, int Height, float Dpi) m_presentedScreen;
    private bool m_mustPresent = true;

    protected Host(AppFolders folders)
    {
        EngineLog.BindMainThread();
        World = new World(folders);
        World.MakeCurrent();
    }

    public World World { get; }

    /// <summary>The sound output; setting it also makes it the device of the world's <see cref="AudioSystem"/>.</summary>
    public IAudioDevice Audio
    {
        get => m_audio;
        protected set
        {
            m_audio = value ?? throw new ArgumentNullException(nameof(value));
            AudioSystem.For(World).Device = value;
        }
    }

    /// <summary>Raised by <see cref="Run"/> after each frame has been presented (tools that time frames listen).</summary>
    public event Action? Presented;

    /// <summary>Frames presented by <see cref="Run"/> so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames run by <see cref="Run"/> so far (drawn or not).</summary>
    public long RunFrames { get; private set; }

    /// <summary>Whether the screenshot of a run's last frame was written; null when none was taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>The frame limit of the current <see cref="Run"/> (0: none).</summary>
    protected int FrameLimit { get; private set; }

    /// <summary>True once the host can run no more frames (the window was closed).</summary>
    protected virtual bool IsClosed => false;

    /// <summary>The real seconds since the last frame began, as <see cref="TakeFrameSeconds"/> would count them, without taking them.</summary>
    protected abstract double SecondsSinceFrame { get; }

    /// <summary>
    /// Runs frames until the program quits, the host closes, or <paramref name="maxFrames"/> frames
    /// have run (0: no limit); then delivers the quit callbacks. A frame runs only when one is due
    /// (<see cref="World.NextFrameDue"/>): in between, the host waits for input, a wake or the
    /// next deadline. Only a frame that drew is presented. A limited run (a screenshot, a test)
    /// runs a frame in every turn at the frame rate, and draws its last.
    /// </summary>
    public void Run(int maxFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        FrameLimit = maxFrames;
        int frames = 0;
        while (!World.QuitRequested && !IsClosed && !ShouldStop())
        {
            PollEvents();
            bool last = maxFrames > 0 && frames + 1 >= maxFrames;
            if (!FrameIsDue(limited: maxFrames > 0))
            {
                continue;
            }

            // Waiting out a frame's turn is part of the frame; only a wait beyond it is idle time.
            double idle = Math.Max(0, m_idleSeconds - FramePeriod);
            m_idleSeconds = 0;
            double seconds = TakeFrameSeconds();
            if (last)
            {
                World.MarkChanged();
            }

            RunFrame(seconds, idle);
            frames++;
            RunFrames++;
            if (TakePresentTurn(last))
            {
                Present(World.Display, last);
                PresentedFrames++;
                Presented?.Invoke();
            }

            if (last)
            {
                break;
            }
        }

        OnRunEnded();
    }

    /// <summary>
    /// Runs one turn at once, whether or not a frame is due: polls the devices, runs a frame on the
    /// real time since the last and presents it if it drew. For tools that time frames one by one;
    /// the program runs through <see cref="Run"/>.
    /// </summary>
    /// <returns>Whether the frame drew and was presented.</returns>
    public bool RunFrameNow()
    {
        PollEvents();
        m_idleSeconds = 0;
        RunFrame(TakeFrameSeconds());
        RunFrames++;
        if (!World.FrameDrawn)
        {
            return false;
        }

        Present(World.Display, lastFrame: false);
        PresentedFrames++;
        Presented?.Invoke();
        return true;
    }

    /// <summary>
    /// Marks the window's picture as lost (part of it uncovered, the window shown again): the next
    /// frame draws and is presented, though its display list be the one last presented.
    /// </summary>
    protected void MarkExposed()
    {
        m_mustPresent = true;
        World.MarkChanged();
    }

    /// <summary>
    /// Whether the frame just run is presented: one that drew is, unless its display list is the
    /// one last presented, on the same screen (a change undone within the frame, a light put out
    /// and lit again). The last frame of a limited run and a frame after an expose always are.
    /// </summary>
    private bool TakePresentTurn(bool last)
    {
        if (!World.FrameDrawn)
        {
            return false;
        }

        ReadOnlySpan<DrawCommand> list = World.Display.Commands;
        var screen = (World.ScreenWidth, World.ScreenHeight, World.ScreenDpi);
        bool same = !last && !m_mustPresent && screen == m_presentedScreen && IsPresented(list);
        m_mustPresent = false;
        if (same)
        {
            return false;
        }

        if (m_presented.Length < list.Length)
        {
            m_presented = new DrawCommand[Math.Max(list.Length, m_presented.Length * 2)];
        }

        list.CopyTo(m_presented);
        m_presentedCount = list.Length;
        m_presentedScreen = screen;
        return true;
    }

    // A command with a material may look different with equal fields (its values change in place).
    private bool IsPresented(ReadOnlySpan<DrawCommand> list)
    {
        if (list.Length != m_presentedCount)
        {
            return false;
        }

        for (int i = 0; i < list.Length; i++)
        {
            ref readonly DrawCommand c = ref list[i];
            if (c.Material is not null || !c.Equals(m_presented[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What ends a run: the quit callbacks, unless the host keeps the program going.</summary>
    protected virtual void OnRunEnded() => Quit();

    /// <summary>A host's own reason to end <see cref="Run"/> before the next turn (a run of limited time).</summary>
    protected virtual bool ShouldStop() => false;

    /// <summary>Delivers the quit callbacks (once) and writes what is pending.</summary>
    public void Quit() => World.SendQuit();

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs one frame after <paramref name="realSeconds"/> of real time (<paramref name="idleSeconds"/>
    /// of it spent waiting for a frame to be due), on the events queued since the last.
    /// </summary>
    protected void RunFrame(double realSeconds, double idleSeconds = 0)
    {
        World.Input.BeginFrame();
        World.Clock.BeginFrame(realSeconds, idleSeconds);
        World.RunFrame();
    }

    /// <summary>
    /// Whether a frame is due now; if not, waits (<see cref="WaitForWake"/>) until the earliest
    /// deadline, input or a wake, and says false so that the loop polls and asks again.
    /// </summary>
    protected bool FrameIsDue(bool limited)
    {
        double due = World.NextFrameDue();
        if (limited)
        {
            due = Math.Min(due, WakeTime.NextFrame);
        }

        if (due == WakeTime.Now)
        {
            return true;
        }

        double since = SecondsSinceFrame;
        double wait = due == WakeTime.NextFrame ? FramePeriod - since
            : double.IsPositiveInfinity(due) ? double.PositiveInfinity
            : due - (World.Clock.RealTime + since);
        if (wait <= 0)
        {
            return true;
        }

        bool runAnyway = WaitForWake(wait);
        m_idleSeconds += Math.Max(0, SecondsSinceFrame - since);
        return runAnyway;
    }

    /// <summary>The real seconds of one frame at the world's frame rate.</summary>
    protected double FramePeriod => 1.0 / Math.Max(1, World.TargetFrameRate);

    /// <summary>
    /// Waits until input arrives, <see cref="World.WakeFromAnyThread"/> is called, or
    /// <paramref name="seconds"/> pass (infinite: no deadline). The loop then polls and asks again
    /// whether a frame is due, so returning early is always safe. True asks for a frame at once
    /// anyway (a host that nothing can wake).
    /// </summary>
    protected abstract bool WaitForWake(double seconds);

    /// <summary>The real seconds since the previous frame (waiting for the frame's turn if the host paces itself).</summary>
    protected abstract double TakeFrameSeconds();

    /// <summary>Reads the devices and the window's state: size, focus, and input events into <see cref="World.Input"/>.</summary>
    protected virtual void PollEvents()
    {
    }

    /// <summary>Shows the frame's display list; <paramref name="lastFrame"/> on the last frame of a limited run.</summary>
    protected virtual void Present(DisplayList display, bool lastFrame)
    {
    }

    /// <summary>Writes the screenshot of the frame just drawn with <paramref name="write"/> and says how it went, in the log and in <see cref="ScreenshotSaved"/>.</summary>
    protected void SaveScreenshot(string path, Func<string, bool> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        ScreenshotSaved = write(path);
        if (ScreenshotSaved == true)
        {
            EngineLog.Info($"Screenshot of frame {World.Clock.FrameCount} saved to '{path}'.");
        }
        else
        {
            EngineLog.Error($"Screenshot could not be written to '{path}'.");
        }
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            World.SendQuit();
            Audio.Dispose();
            World.Dispose();
        }
    }
}
