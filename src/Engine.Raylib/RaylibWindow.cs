using System.Diagnostics;
using System.Numerics;
using Engine.Windowing;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The raylib window as the game's <see cref="IGameWindow"/>. The host reads it once per frame
/// (<see cref="PollFrame"/>), which raises <see cref="Changed"/> when the player, the desktop or the
/// program moved it, resized it, switched full screen or plugged a monitor.
/// </summary>
internal sealed class RaylibWindow : IGameWindow
{
    /// <summary>
    /// Raylib reports each monitor's whole area but not the part the desktop's panels and docks
    /// leave free, so the usable area is taken as the monitor less a strip of this many pixels
    /// (a usual taskbar or dock) along its bottom.
    /// </summary>
    public const int PanelAllowance = 48;

    private readonly WindowReading m_reading = new();
    private long m_placeReadAt;

    /// <summary>
    /// The window's place and the monitors are asked of the display server (on X11 each is a
    /// round trip, together several hundred microseconds, a few per cent of a software-drawn
    /// frame), so a frame reads them only this often; a resize or a switch of full screen reads
    /// them at once. A move is seen within a quarter of a second.
    /// </summary>
    public static readonly TimeSpan PlaceReadPeriod = TimeSpan.FromSeconds(0.25);

    public event Action<IGameWindow>? Changed;

    public PixelRect Bounds => m_reading.Bounds;

    public IReadOnlyList<DisplayMonitor> Monitors => m_reading.Monitors;

    public bool FullScreen
    {
        get => m_reading.FullScreen;
        set
        {
            if (value == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                return;
            }

            PixelRect windowed = m_reading.WindowedPlace;
            Raylib.ToggleBorderlessWindowed();
            if (!value)
            {
                // The window library restores its own idea of the last place, which a move it was
                // not told of can leave stale; the place read before full screen is the one to use.
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
                Raylib.SetWindowPosition(windowed.X, windowed.Y);
            }

            m_reading.KeepWindowedPlace(windowed);
            Poll();
        }
    }

    public void Place(PixelRect bounds)
    {
        if (m_reading.FullScreen || bounds.IsEmpty)
        {
            return;
        }

        Raylib.SetWindowSize(bounds.Width, bounds.Height);
        Raylib.SetWindowPosition(bounds.X, bounds.Y);
        Poll();
    }

    /// <summary>
    /// A frame's reading: the size and full screen from raylib's own record; the place and the
    /// monitors when <see cref="PlaceReadPeriod"/> has passed since they were last read, or the
    /// size or full screen changed.
    /// </summary>
    public void PollFrame()
    {
        bool fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool sized = Math.Max(1, Raylib.GetScreenWidth()) != m_reading.Bounds.Width || Math.Max(1, Raylib.GetScreenHeight()) != m_reading.Bounds.Height;
        if (sized || fullScreen != m_reading.FullScreen || Stopwatch.GetElapsedTime(m_placeReadAt) >= PlaceReadPeriod)
        {
            Poll();
        }
    }

    /// <summary>Reads the window and the monitors; raises <see cref="Changed"/> when anything differs from the last reading.</summary>
    public void Poll()
    {
        m_placeReadAt = Stopwatch.GetTimestamp();
        Vector2 at = Raylib.GetWindowPosition();
        var bounds = new PixelRect((int)at.X, (int)at.Y, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        bool fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (m_reading.Take(bounds, fullScreen, ReadMonitors()))
        {
            Changed?.Invoke(this);
        }
    }

    // The monitors when any differs from the last reading; null (nothing allocated) when none does.
    private DisplayMonitor[]? ReadMonitors()
    {
        IReadOnlyList<DisplayMonitor> last = m_reading.Monitors;
        Span<PixelRect> read = stackalloc PixelRect[Math.Clamp(Raylib.GetMonitorCount(), 0, 16)];
        bool changed = read.Length != last.Count;
        for (int i = 0; i < read.Length; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            read[i] = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            changed |= i >= last.Count || last[i].Bounds != read[i];
        }

        if (!changed)
        {
            return null;
        }

        var monitors = new DisplayMonitor[read.Length];
        for (int i = 0; i < read.Length; i++)
        {
            PixelRect whole = read[i];
            monitors[i] = new DisplayMonitor(whole, whole with { Height = Math.Max(1, whole.Height - PanelAllowance) });
        }

        return monitors;
    }
}
