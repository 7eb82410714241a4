using Engine.Audio;
using Engine.Drawing;
using Engine.Windowing;

namespace Engine.Sdl;

/// <summary>How the SDL window host starts and when it stops.</summary>
public sealed record SdlHostOptions
{
    /// <summary>The window's title; the program names itself.</summary>
    public required string Title { get; init; }

    /// <summary>What the window is cleared to before each frame is drawn.</summary>
    public Color Background { get; init; } = Color.Black;

    /// <summary>The window's size; a display whose usable area is smaller gets the largest window of this shape that fits.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Where the window opens, given the displays present (the primary first, never none): the
    /// place the program will put it, so it opens there rather than moving before it is shown.
    /// Null: at <see cref="Width"/> x <see cref="Height"/>, centred in the primary display's usable area.
    /// </summary>
    public Func<IReadOnlyList<DisplayMonitor>, PixelRect>? OpenAt { get; init; }

    /// <summary>Open full screen (the display's desktop mode) rather than in a window.</summary>
    public bool FullScreen { get; init; }

    /// <summary>Save a PNG of the last frame of a run limited in frames here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A PNG file shown as the window's icon; null, or a file that cannot be used (logged), keeps the default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Which of SDL's renderers draws the window: by default OpenGL where there is a graphics device, else SDL's software renderer.</summary>
    public SdlRenderDriver Renderer { get; init; }

    /// <summary>Let SDL's own informational lines through.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Opens the sound device, started before the window so the two overlap; null keeps the
    /// silent device. The program passes the device it plays sound through.
    /// </summary>
    public Func<Task<IAudioDevice>>? OpenAudio { get; init; }
}
