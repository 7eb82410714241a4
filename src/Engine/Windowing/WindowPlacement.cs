namespace Engine.Windowing;

/// <summary>
/// Where a portrait game window goes: the first one as tall as the usable area allows, a kept one
/// back where it was but never off the monitors present nor larger than their usable area.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest drawable area a player can drag the window to.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>
    /// Room kept above the drawable area for the title bar and the frame: a backend knows the
    /// drawable area only, and decorations of common desktops are 24 to 40 pixels tall.
    /// </summary>
    public const int TitleBarAllowance = 40;

    /// <summary>The game's shape, width over height: its reference canvas is 1080 x 1920.</summary>
    public const double Aspect = 9.0 / 16.0;

    /// <summary>The monitor that holds most of <paramref name="bounds"/>; the first when none holds any; null without monitors.</summary>
    public static DisplayMonitor? MonitorOf(PixelRect bounds, IReadOnlyList<DisplayMonitor> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        DisplayMonitor? best = null;
        long bestArea = 0;
        foreach (DisplayMonitor monitor in monitors)
        {
            long area = monitor.Bounds.OverlapArea(bounds);
            if (area > bestArea)
            {
                best = monitor;
                bestArea = area;
            }
        }

        return best ?? (monitors.Count > 0 ? monitors[0] : null);
    }

    /// <summary>The first window on <paramref name="monitor"/>: as tall as its usable area less the title bar, in the game's shape, centred.</summary>
    public static PixelRect Fit(DisplayMonitor monitor)
    {
        ArgumentNullException.ThrowIfNull(monitor);
        PixelRect area = UsableArea(monitor);
        int height = area.Height - TitleBarAllowance;
        int width = (int)Math.Round(height * Aspect);
        if (width > area.Width)
        {
            width = area.Width;
            height = (int)Math.Round(width / Aspect);
        }

        width = Math.Max(width, Math.Min(MinWidth, area.Width));
        height = Math.Max(height, Math.Min(MinHeight, area.Height - TitleBarAllowance));
        int x = area.X + ((area.Width - width) / 2);
        int y = area.Y + TitleBarAllowance + Math.Max(0, (area.Height - TitleBarAllowance - height) / 2);
        return new PixelRect(x, y, Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>
    /// A kept window on the monitors present: on the one that holds most of it (else the first),
    /// no larger than its usable area less the title bar, no smaller than the least size, and
    /// moved inside it with its title bar.
    /// </summary>
    public static PixelRect Clamp(PixelRect kept, IReadOnlyList<DisplayMonitor> monitors)
    {
        DisplayMonitor? monitor = MonitorOf(kept, monitors);
        if (monitor is null)
        {
            return kept;
        }

        PixelRect area = UsableArea(monitor);
        int maxWidth = Math.Max(1, area.Width);
        int maxHeight = Math.Max(1, area.Height - TitleBarAllowance);
        int width = Math.Clamp(kept.Width, Math.Min(MinWidth, maxWidth), maxWidth);
        int height = Math.Clamp(kept.Height, Math.Min(MinHeight, maxHeight), maxHeight);
        int x = Math.Clamp(kept.X, area.X, area.Right - width);
        int y = Math.Clamp(kept.Y, area.Y + TitleBarAllowance, Math.Max(area.Y + TitleBarAllowance, area.Bottom - height));
        return new PixelRect(x, y, width, height);
    }

    private static PixelRect UsableArea(DisplayMonitor monitor) => monitor.WorkArea.IsEmpty ? monitor.Bounds : monitor.WorkArea;
}
