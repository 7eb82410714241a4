using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Hosting;

/// <summary>
/// Runs the frames of one world; the run loop lives here and only here. Each turn of
/// <see cref="Run"/>: the host reports the real time that passed, polls its devices into the
/// world's input queue, the world runs one frame (input, fixed steps, per-frame steps, routines,
/// tweens, late steps, layout, drawing, end of frame), and the host presents the display list.
/// Subclasses supply the clock, the input and the presentation.
/// </summary>
public abstract class Host : IDisposable
{
    private bool m_disposed;
    private IAudioDevice m_audio = new SilentAudioDevice();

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

    /// <summary>The frame limit of the current <see cref="Run"/> (0: none).</summary>
    protected int FrameLimit { get; private set; }

    /// <summary>True once the host can run no more frames (the window was closed).</summary>
    protected virtual bool IsClosed => false;

    /// <summary>
    /// Runs frames until the program quits, the host closes, or <paramref name="maxFrames"/> frames
    /// have run (0: no limit); then delivers the quit callbacks.
    /// </summary>
    public void Run(int maxFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        FrameLimit = maxFrames;
        int frames = 0;
        while (!World.QuitRequested && !IsClosed)
        {
            double seconds = TakeFrameSeconds();
            PollEvents();
            RunFrame(seconds);
            frames++;
            bool last = maxFrames > 0 && frames >= maxFrames;
            Present(World.Display, last);
            Presented?.Invoke();
            if (last)
            {
                break;
            }
        }

        Quit();
    }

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

    /// <summary>Runs one frame after <paramref name="realSeconds"/> of real time, on the events queued since the last.</summary>
    protected void RunFrame(double realSeconds)
    {
        World.Input.BeginFrame();
        World.Clock.BeginFrame(realSeconds);
        World.RunFrame();
    }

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
