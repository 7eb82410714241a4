namespace Engine.RaylibBackend;

/// <summary>No window could be opened (no display, or no OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
        : base("No window could be opened: no display is available. Set DISPLAY, run under xvfb-run, or use --headless.")
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
