using Engine.Drawing;

namespace Engine.RaylibBackend;

/// <summary>How the window host starts and when it stops.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>The window's title; the program names itself.</summary>
    public required string Title { get; init; }

    /// <summary>What the window is cleared to before each frame is drawn.</summary>
    public Color Background { get; init; } = Color.Black;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int TargetFps { get; init; } = 60;

    /// <summary>Save a PNG of the last frame of a run limited in frames here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A PNG file shown as the window's icon; null, or a file that cannot be used (logged), keeps the default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Let raylib's own informational lines through.</summary>
    public bool Verbose { get; init; }
}
