namespace Engine.Windowing;

/// <summary>
/// The program's window as a backend offers it: where it is, the monitors it can be on, borderless
/// full screen, and a notice when any of these change. A host that has a window (or records one,
/// as the headless host does) provides it as a world service:
/// <c>world.TryGetService(out IGameWindow? window)</c>.
/// </summary>
public interface IGameWindow
{
    /// <summary>The drawable area (without the title bar and frame) in desktop pixels; the whole monitor while full screen.</summary>
    PixelRect Bounds { get; }

    /// <summary>Every monitor present, the primary first; empty when the backend knows of none.</summary>
    IReadOnlyList<DisplayMonitor> Monitors { get; }

    /// <summary>Borderless full screen over the window's monitor; setting it back restores the window where it was.</summary>
    bool FullScreen { get; set; }

    /// <summary>Moves and resizes the window's drawable area to <paramref name="bounds"/> (ignored while full screen).</summary>
    void Place(PixelRect bounds);

    /// <summary>Raised after the bounds, the full-screen state or the monitors changed, by the player, the desktop or the program.</summary>
    event Action<IGameWindow>? Changed;
}
