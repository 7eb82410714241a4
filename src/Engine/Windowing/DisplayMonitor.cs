namespace Engine.Windowing;

/// <summary>
/// One monitor: its whole area and the part of it a window may use (less the desktop's panels and
/// docks), both in desktop pixels.
/// </summary>
public sealed record DisplayMonitor(PixelRect Bounds, PixelRect WorkArea)
{
    /// <summary>A monitor whose usable area is the whole of it.</summary>
    public DisplayMonitor(PixelRect bounds)
        : this(bounds, bounds)
    {
    }
}
