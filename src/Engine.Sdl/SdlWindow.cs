using Engine.Windowing;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// The SDL window as the game's <see cref="IGameWindow"/>, with the displays' real usable areas
/// (SDL reads the desktop's work area). The host hands it each event (<see cref="Observe"/>) and
/// reads it again after a poll in which the window or a display changed (<see cref="Refresh"/>),
/// which raises <see cref="Changed"/> when anything differs from the last reading.
/// </summary>
internal sealed unsafe class SdlWindow : IGameWindow
{
    private readonly SDL_Window* m_window;
    private readonly WindowReading m_reading = new();
    private bool m_stale = true;
    private bool m_covering;

    public SdlWindow(SDL_Window* window)
    {
        m_window = window;
        Refresh();
    }

    public event Action<IGameWindow>? Changed;

    public PixelRect Bounds => m_reading.Bounds;

    public IReadOnlyList<DisplayMonitor> Monitors => m_reading.Monitors;

    public bool FullScreen
    {
        get => m_reading.FullScreen;
        set
        {
            if (value == IsFullScreen())
            {
                return;
            }

            PixelRect windowed = m_reading.WindowedPlace;
            if (value)
            {
                EnterFullScreen();
            }
            else
            {
                LeaveFullScreen(windowed);
            }

            m_reading.KeepWindowedPlace(windowed);
            m_stale = true;
            Refresh();
        }
    }

    // A window already there (the host opens it where the game will put it) is not moved:
    // moving waits for the desktop to answer.
    public void Place(PixelRect bounds)
    {
        if (m_reading.FullScreen || bounds.IsEmpty || bounds == m_reading.Bounds)
        {
            return;
        }

        SDL_SetWindowSize(m_window, bounds.Width, bounds.Height);
        SDL_SetWindowPosition(m_window, bounds.X, bounds.Y);
        SDL_SyncWindow(m_window);
        m_stale = true;
        Refresh();
    }

    /// <summary>
    /// The host showed the window. A full screen asked for while it was hidden is only granted
    /// now, by the window manager, or by nobody on a desktop without one: then it is made here.
    /// Otherwise nothing is waited for: the window manager's answer (its frame, a move) arrives
    /// as events, which refresh the reading, while the first frames are drawn.
    /// </summary>
    public void Shown()
    {
        if (m_reading.FullScreen && !IsFullScreen())
        {
            SDL_SyncWindow(m_window);
            SDL_PumpEvents();
            if (!IsFullScreen())
            {
                EnterFullScreen();
            }
        }

        m_stale = true;
        Refresh();
    }

    /// <summary>Notes an event that may have moved, resized or switched the window, or changed the displays.</summary>
    public void Observe(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED
                or SDL_EventType.SDL_EVENT_WINDOW_RESIZED
                or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED
                or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED
                or SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN
                or SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN
                or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED
                or SDL_EventType.SDL_EVENT_WINDOW_RESTORED
                or SDL_EventType.SDL_EVENT_DISPLAY_ADDED
                or SDL_EventType.SDL_EVENT_DISPLAY_REMOVED
                or SDL_EventType.SDL_EVENT_DISPLAY_MOVED
                or SDL_EventType.SDL_EVENT_DISPLAY_DESKTOP_MODE_CHANGED
                or SDL_EventType.SDL_EVENT_DISPLAY_USABLE_BOUNDS_CHANGED:
                m_stale = true;
                break;
        }
    }

    /// <summary>Reads the window and the displays when an event said they changed; raises <see cref="Changed"/> when anything differs.</summary>
    public void Refresh()
    {
        if (!m_stale)
        {
            return;
        }

        m_stale = false;
        int x, y, width, height;
        SDL_GetWindowPosition(m_window, &x, &y);
        SDL_GetWindowSize(m_window, &width, &height);
        var bounds = new PixelRect(x, y, Math.Max(1, width), Math.Max(1, height));
        if (m_reading.Take(bounds, IsFullScreen(), ReadMonitors()))
        {
            Changed?.Invoke(this);
        }
    }

    /// <summary>The display's whole and usable area as SDL reports them; the whole area when the usable one is unknown.</summary>
    internal static DisplayMonitor MonitorOf(SDL_DisplayID display)
    {
        SDL_Rect whole, usable;
        if (!SDL_GetDisplayBounds(display, &whole))
        {
            whole = default;
        }

        if (!SDL_GetDisplayUsableBounds(display, &usable) || usable.w <= 0 || usable.h <= 0)
        {
            usable = whole;
        }

        return new DisplayMonitor(new PixelRect(whole.x, whole.y, whole.w, whole.h), new PixelRect(usable.x, usable.y, usable.w, usable.h));
    }

    private bool IsFullScreen() => m_covering || (SDL_GetWindowFlags(m_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    private void EnterFullScreen()
    {
        // No mode: the display's desktop mode, a borderless window over the whole display.
        SDL_SetWindowFullscreenMode(m_window, null);
        SDL_SetWindowFullscreen(m_window, true);
        SDL_SyncWindow(m_window);
        if (IsFullScreen())
        {
            return;
        }

        // A desktop without a window manager has nobody to grant the request: the window covers
        // its display itself, without its frame, which is what borderless full screen looks like.
        SDL_SetWindowFullscreen(m_window, false);
        SDL_Rect whole;
        SDL_DisplayID display = SDL_GetDisplayForWindow(m_window);
        if (!SDL_GetDisplayBounds(display, &whole) || whole.w <= 0 || whole.h <= 0)
        {
            return;
        }

        SDL_SetWindowBordered(m_window, false);
        SDL_SetWindowSize(m_window, whole.w, whole.h);
        SDL_SetWindowPosition(m_window, whole.x, whole.y);
        SDL_SyncWindow(m_window);
        m_covering = true;
    }

    private void LeaveFullScreen(PixelRect windowed)
    {
        if (m_covering)
        {
            m_covering = false;
            SDL_SetWindowBordered(m_window, true);
        }
        else
        {
            SDL_SetWindowFullscreen(m_window, false);
        }

        // SDL restores its own idea of the last place, which a move it was not told of can leave
        // stale; the place read before full screen is the one to go back to.
        if (!windowed.IsEmpty)
        {
            SDL_SetWindowSize(m_window, windowed.Width, windowed.Height);
            SDL_SetWindowPosition(m_window, windowed.X, windowed.Y);
        }

        SDL_SyncWindow(m_window);
    }

    /// <summary>Every display SDL knows of with its whole and usable area, the primary first.</summary>
    internal static DisplayMonitor[] ReadMonitors()
    {
        int count;
        SDL_DisplayID* displays = SDL_GetDisplays(&count);
        var read = new List<DisplayMonitor>(Math.Max(0, count));
        if (displays is not null)
        {
            SDL_DisplayID primary = SDL_GetPrimaryDisplay();
            for (int i = 0; i < count; i++)
            {
                DisplayMonitor monitor = MonitorOf(displays[i]);
                if (monitor.Bounds.IsEmpty)
                {
                    continue;
                }

                // The primary display first, as the interface promises.
                if (displays[i] == primary)
                {
                    read.Insert(0, monitor);
                }
                else
                {
                    read.Add(monitor);
                }
            }

            SDL_free(displays);
        }

        return [.. read];
    }
}
