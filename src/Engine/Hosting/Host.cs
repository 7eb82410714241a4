namespace Engine;

/// <summary>
/// Runs frames of one world. A frame is: input, fixed steps, per-frame steps, stepped routines,
/// tweens, late steps, layout, drawing, end of frame (deferred destruction, settings written).
/// Subclasses supply the clock and the input, and present the display list.
/// </summary>
public abstract class Host : IDisposable
{
    private bool m_disposed;

    protected Host(AppFolders folders)
    {
        EngineLog.BindMainThread();
        World = new World(folders);
        World.MakeCurrent();
    }

    public World World { get; }

    public IAudioDevice Audio { get; protected set; } = new SilentAudioDevice();

    /// <summary>Runs one frame after <paramref name="realSeconds"/> of real time.</summary>
    protected void RunFrame(double realSeconds)
    {
        World.Clock.BeginFrame(realSeconds);
        World.RunFrame();
        World.Input.BeginFrame();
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
