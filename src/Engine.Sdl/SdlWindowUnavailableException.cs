namespace Engine.Sdl;

/// <summary>No SDL window could be opened (no display, or no renderer).</summary>
public sealed class SdlWindowUnavailableException : Exception
{
    public SdlWindowUnavailableException()
        : base("No window could be opened: no display is available. Set DISPLAY, run under xvfb-run, or use --headless.")
    {
    }

    public SdlWindowUnavailableException(string message)
        : base(message)
    {
    }

    public SdlWindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
