namespace Engine.Backend;

/// <summary>How the window host starts and when it stops.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Nonogram";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save a PNG of the last frame here before stopping (needs <see cref="MaxFrames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Let raylib's own informational lines through.</summary>
    public bool Verbose { get; init; }
}
