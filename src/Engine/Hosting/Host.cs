namespace Engine;

/// <summary>
/// Runs frames of one world. A frame is: input, fixed steps, per-frame steps, stepped routines,
/// tweens, late steps, layout, drawing, end of frame (deferred destruction, settings written).
/// Subclasses supply the clock and the input, and present the display list.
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
