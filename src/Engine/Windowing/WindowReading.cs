namespace Engine.Windowing;

/// <summary>
/// The last reading of a backend's window: where it is, whether it is full screen, the monitors,
/// and where leaving full screen goes back to. A backend reads its window library and hands the
/// values to <see cref="Take"/>, which says whether anything differs from the last reading, so
/// every backend decides the same way when to raise <see cref="IGameWindow.Changed"/>.
/// </summary>
public sealed class WindowReading
{
    private DisplayMonitor[] m_monitors = [];
    private PixelRect m_windowed;

    /// <summary>The drawable area at the last reading.</summary>
    public PixelRect Bounds { get; private set; }

    /// <summary>Whether the window was full screen at the last reading.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>Every monitor at the last reading, the primary first.</summary>
    public IReadOnlyList<DisplayMonitor> Monitors => m_monitors;

    /// <summary>
    /// Where the window goes when it leaves full screen: its place before it went full screen, or
    /// its place now while it is windowed. A backend that switches full screen passes this to
    /// <see cref="KeepWindowedPlace"/> once the switch is made.
    /// </summary>
    public PixelRect WindowedPlace => FullScreen ? m_windowed : Bounds;

    /// <summary>Keeps <paramref name="place"/> as the windowed place across a switch of full screen.</summary>
    public void KeepWindowedPlace(PixelRect place) => m_windowed = place;

    /// <summary>
    /// Takes a reading of the window and, when they were read, the monitors (null: not read, or
    /// known to be the same). True when anything differs from the last reading: the caller raises
    /// its change notice then.
    /// </summary>
    public bool Take(PixelRect bounds, bool fullScreen, DisplayMonitor[]? monitors)
    {
        bool monitorsChanged = monitors is not null && !monitors.AsSpan().SequenceEqual(m_monitors);
        if (monitorsChanged)
        {
            m_monitors = monitors!;
        }

        if (bounds == Bounds && fullScreen == FullScreen && !monitorsChanged)
        {
            return false;
        }

        // Only a window that stays windowed moves the place to go back to: a reading in full
        // screen is the display's area, and the first one after it may not be back in place yet.
        if (!fullScreen && !FullScreen)
        {
            m_windowed = bounds;
        }

        Bounds = bounds;
        FullScreen = fullScreen;
        return true;
    }
}
