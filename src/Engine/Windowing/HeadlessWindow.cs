using Engine.Scene;

namespace Engine.Windowing;

/// <summary>
/// The headless host's window: a rectangle on monitors a test sets up (none at first), which
/// does what the program asks at once and records each request, so tests can read what the
/// program asked of its window and play the player's or the desktop's part.
/// </summary>
public sealed class HeadlessWindow : IGameWindow
{
    private readonly World m_world;
    private readonly List<string> m_requests = [];
    private DisplayMonitor[] m_monitors = [];
    private PixelRect m_bounds;
    private PixelRect m_windowed;
    private bool m_fullScreen;

    public HeadlessWindow(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        m_bounds = new PixelRect(0, 0, width, height);
        m_windowed = m_bounds;
        world.SetScreenSize(width, height);
    }

    public event Action<IGameWindow>? Changed;

    public PixelRect Bounds => m_bounds;

    public IReadOnlyList<DisplayMonitor> Monitors => m_monitors;

    /// <summary>What the program asked of the window, in order: "place 383 x 680 at (491, 40)", "full screen on", "full screen off".</summary>
    public IReadOnlyList<string> Requests => m_requests;

    public bool FullScreen
    {
        get => m_fullScreen;
        set
        {
            m_requests.Add(value ? "full screen on" : "full screen off");
            if (value == m_fullScreen)
            {
                return;
            }

            m_fullScreen = value;
            if (value)
            {
                m_windowed = m_bounds;
                DisplayMonitor? monitor = WindowPlacement.MonitorOf(m_bounds, m_monitors);
                SetBounds(monitor?.Bounds ?? m_bounds);
            }
            else
            {
                SetBounds(m_windowed);
            }

            Changed?.Invoke(this);
        }
    }

    public void Place(PixelRect bounds)
    {
        m_requests.Add("place " + bounds);
        if (m_fullScreen || bounds.IsEmpty)
        {
            return;
        }

        Move(bounds);
    }

    /// <summary>The monitors present, as the desktop reports them (the primary first).</summary>
    public void SetMonitors(params DisplayMonitor[] monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        m_monitors = [.. monitors];
        Changed?.Invoke(this);
    }

    /// <summary>The player drags the window's edge (not a request of the program).</summary>
    public void Resize(int width, int height) => Move(m_bounds with { Width = width, Height = height });

    /// <summary>The player or the desktop moves and sizes the window (not a request of the program).</summary>
    public void Move(PixelRect bounds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bounds.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bounds.Height);
        if (bounds == m_bounds)
        {
            return;
        }

        SetBounds(bounds);
        Changed?.Invoke(this);
    }

    private void SetBounds(PixelRect bounds)
    {
        m_bounds = bounds;
        m_world.SetScreenSize(bounds.Width, bounds.Height);
    }
}
