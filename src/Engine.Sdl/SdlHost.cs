using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Typography;
using Engine.Windowing;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// The window host on SDL3: a real, resizable window supplies the clock, the input events and
/// the presentation of <see cref="Host.Run"/>. Every input event SDL reports reaches the world in
/// order (<see cref="SdlInput"/>); the window opens hidden, centred in the display's usable area
/// (fitted to it as <see cref="WindowPlacement.Fit"/> does when the asked size does not fit), and
/// shows with the first frame, so the game can place it first without a jump. The window is the
/// world's <see cref="IGameWindow"/>; minimising or losing focus pauses, closing ends the run.
/// </summary>
public sealed unsafe class SdlHost : Host
{
    private readonly SdlHostOptions m_options;
    private readonly FrameStopwatch m_clock;
    private readonly SDL_Window* m_window;
    private readonly SDL_Renderer* m_renderer;
    private readonly SdlRenderer m_draw;
    private readonly SdlWindow m_gameWindow;
    private bool m_open;
    private bool m_closeRequested;
    private bool m_shown;
    private Task<IAudioDevice>? m_audioOpening;

    /// <summary>Opens the window; throws <see cref="SdlWindowUnavailableException"/> when there is no display or no renderer.</summary>
    public SdlHost(AppFolders folders, SdlHostOptions options)
        : base(folders)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_clock = new FrameStopwatch { FixedStep = options.ScreenshotPath is not null };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
        {
            throw new SdlWindowUnavailableException();
        }

        // The sound device opens, and the first screens' glyphs are rasterised, on other cores while the window opens.
        Task<IAudioDevice>? audio = options.OpenAudio?.Invoke();
        var glyphs = new GlyphRasteriser();
        Font font = Fonts.For(World).Default;
        _ = glyphs.PrepareAside(() => GlyphCollector.AheadOfFirstFrame(font));
        if (options.Verbose)
        {
            SDL_SetLogPriorities(SDL_LogPriority.SDL_LOG_PRIORITY_INFO);
        }

        // A click that focuses the window is a click, as it is in the raylib window.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SdlRenderDriver driver = options.Renderer is SdlRenderDriver.Auto ? SdlRenderDrivers.Detect() : options.Renderer;
        if (driver == SdlRenderDriver.Software)
        {
            // The software renderer's picture goes to the window as a shared memory image, not
            // through a texture of an OpenGL renderer, which would load OpenGL after all.
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            if (options.Renderer is SdlRenderDriver.Auto)
            {
                EngineLog.Info("No graphics device to run OpenGL on: the window is drawn by SDL's software renderer.");
            }
        }

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            glyphs.Dispose();
            CloseWhenOpened(audio);
            throw new SdlWindowUnavailableException($"No window could be opened: {SDL_GetError()}");
        }

        PixelRect place = FirstPlace(options.Width, options.Height, SdlWindow.MonitorOf(SDL_GetPrimaryDisplay()));
        if (options.OpenAt is { } openAt && SdlWindow.ReadMonitors() is { Length: > 0 } monitors && openAt(monitors) is { IsEmpty: false } chosen)
        {
            place = chosen;
        }

        SDL_WindowFlags flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (driver == SdlRenderDriver.OpenGL)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_OPENGL;
        }

        if (options.FullScreen)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        }

        m_window = CreateWindow(options.Title, place, flags);
        m_renderer = m_window is null ? null : CreateRenderer(m_window, driver);
        if (m_renderer is null)
        {
            string error = SDL_GetError() ?? "no renderer";
            if (m_window is not null)
            {
                SDL_DestroyWindow(m_window);
            }

            SDL_Quit();
            glyphs.Dispose();
            CloseWhenOpened(audio);
            throw new SdlWindowUnavailableException($"No window could be opened: {error}");
        }

        m_open = true;
        SDL_SetWindowMinimumSize(m_window, WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (options.IconPath is not null)
        {
            SdlWindowIcon.Apply(m_window, options.IconPath);
        }

        SDL_SetRenderVSync(m_renderer, 1);
        SDL_StartTextInput(m_window);
        m_draw = new SdlRenderer(m_renderer, glyphs);
        World.TargetFrameRate = options.TargetFps;
        World.WakeRequested += PushWake;
        m_audioOpening = audio;
        TakeOpenedAudio();

        EngineLog.Info($"SDL {SDL_GetVersion() / 1000000}.{SDL_GetVersion() / 1000 % 1000}.{SDL_GetVersion() % 1000} window through the '{SDL_GetRendererName(m_renderer)}' renderer.");
        UpdateScreenSize();
        m_gameWindow = new SdlWindow(m_window);
        World.ProvideService<IGameWindow>(m_gameWindow);
    }

    /// <summary>The display the window is on: its bounds, its usable area, its scale.</summary>
    public DisplayArea Display => AreaOf(SDL_GetDisplayForWindow(m_window));

    /// <summary>The window's top left corner on the desktop.</summary>
    public (int X, int Y) WindowPosition
    {
        get
        {
            int x, y;
            SDL_GetWindowPosition(m_window, &x, &y);
            return (x, y);
        }
    }

    /// <summary>Whether the window covers its display (in the display's desktop mode); setting it switches, and switching back restores the window's place.</summary>
    public bool FullScreen
    {
        get => m_gameWindow.FullScreen;
        set => m_gameWindow.FullScreen = value;
    }

    protected override bool IsClosed => m_closeRequested;

    // Before the first frame, a whole frame's time has passed: the first frame is due at once.
    protected override double SecondsSinceFrame => m_clock.SinceFrame(FramePeriod);

    /// <summary>
    /// Sleeps until an input or window event arrives (a wake from another thread is pushed as one),
    /// or <paramref name="seconds"/> pass. SDL's wait counts whole milliseconds, so the rest of the
    /// last one is slept precisely: a frame's turn keeps its rate. The event stays queued for the
    /// next poll.
    /// </summary>
    protected override bool WaitForWake(double seconds)
    {
        // No deadline: wait a second at a time, which costs nothing and leaves the loop in charge.
        double wait = Math.Min(seconds, 1.0);
        int ms = (int)Math.Floor(wait * 1000);
        if (ms > 0 && SDL_WaitEventTimeout(null, ms))
        {
            return false;
        }

        double rest = wait - (ms / 1000.0);
        if (rest > 0 && !SDL_HasEvents((uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST))
        {
            SDL_DelayPrecise((ulong)(rest * 1e9));
        }

        return false;
    }

    // Safe from any thread: SDL's queue takes pushed events from anywhere.
    private static void PushWake()
    {
        SDL_Event wake = default;
        wake.type = (uint)SDL_EventType.SDL_EVENT_USER;
        SDL_PushEvent(&wake);
    }

    protected override double TakeFrameSeconds() => m_clock.Take(m_options.TargetFps);

    protected override void PollEvents()
    {
        TakeOpenedAudio();
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    m_closeRequested = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                    // Part of the window was uncovered: draw it afresh rather than keep an idle frame's picture.
                    MarkExposed();
                    break;
                default:
                    m_gameWindow.Observe(e);
                    SdlInput.Translate(e, World.Input);
                    break;
            }
        }

        // The first frames of a fresh window may report no focus yet; a limited run (a screenshot) never pauses.
        SDL_WindowFlags flags = SDL_GetWindowFlags(m_window);
        bool pause = FrameLimit == 0 && ((flags & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0 || (flags & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) == 0);
        World.SendPause(pause);
        UpdateScreenSize();
        m_gameWindow.Refresh();
    }

    /// <summary>The renderer of the display list (the drawing benchmark records its calls).</summary>
    internal SdlRenderer Renderer => m_draw;

    protected override void Present(DisplayList display, bool lastFrame)
    {
        if (!m_shown)
        {
            m_shown = true;
            SDL_ShowWindow(m_window);
            m_gameWindow.Shown();
        }

        m_draw.Render(display, m_options.Background, World.ScreenWidth, World.ScreenHeight);
        if (lastFrame && m_options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path, m_draw.SaveScreenshot);
        }

        SDL_RenderPresent(m_renderer);
    }

    // The sound device opens beside the window and is not waited for: until it answers, the
    // silent device stands in (nothing plays before the first tap), and a sound source asked to
    // play after it arrived plays on it.
    private void TakeOpenedAudio()
    {
        if (m_audioOpening is not { IsCompleted: true } opened)
        {
            return;
        }

        m_audioOpening = null;
        if (!opened.IsCompletedSuccessfully)
        {
            EngineLog.Warning($"No audio device could be opened ({opened.Exception?.GetBaseException().Message}); the game runs without sound.");
            return;
        }

        IAudioDevice device = opened.Result;
        device.MasterVolume = Audio.MasterVolume;
        Audio.Dispose();
        Audio = device;
    }

    // A device still opening is closed once it has opened, not left playing after the window.
    private static void CloseWhenOpened(Task<IAudioDevice>? opening)
    {
        if (opening is null)
        {
            return;
        }

        ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
        if (opening.IsCompletedSuccessfully)
        {
            opening.Result.Dispose();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && m_audioOpening is { } opening)
        {
            m_audioOpening = null;
            CloseWhenOpened(opening);
        }

        base.Dispose(disposing);
        if (disposing && m_open)
        {
            m_open = false;
            m_draw.Dispose();
            SDL_DestroyRenderer(m_renderer);
            SDL_DestroyWindow(m_window);
            SDL_Quit();
        }
    }

    // Created where it opens, and ready for OpenGL when that draws it: a window made without it
    // would be made again by the OpenGL renderer, and one placed after it was made would wait for the move.
    private static SDL_Window* CreateWindow(string title, PixelRect place, SDL_WindowFlags flags)
    {
        SDL_PropertiesID props = SDL_CreateProperties();
        SDL_SetStringProperty(props, SDL_PROP_WINDOW_CREATE_TITLE_STRING, title);
        SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_X_NUMBER, place.X);
        SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_Y_NUMBER, place.Y);
        SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_WIDTH_NUMBER, place.Width);
        SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_HEIGHT_NUMBER, place.Height);
        SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_FLAGS_NUMBER, (long)flags);
        SDL_Window* window = SDL_CreateWindowWithProperties(props);
        SDL_DestroyProperties(props);
        return window;
    }

    // The renderer the window was made for, else whichever renderer SDL can make.
    private static SDL_Renderer* CreateRenderer(SDL_Window* window, SdlRenderDriver driver)
    {
        SDL_Renderer* renderer = SDL_CreateRenderer(window, driver == SdlRenderDriver.Software ? "software" : "opengl");
        return renderer is not null ? renderer : SDL_CreateRenderer(window, (byte*)null);
    }

    /// <summary>
    /// Where the window opens: at the asked size centred in the monitor's usable area, or, when
    /// that does not fit (with room for the title bar), the first window the game would fit there.
    /// </summary>
    internal static PixelRect FirstPlace(int width, int height, DisplayMonitor monitor)
    {
        PixelRect area = monitor.WorkArea.IsEmpty ? monitor.Bounds : monitor.WorkArea;
        if (area.IsEmpty)
        {
            return new PixelRect(0, 0, width, height);
        }

        if (width > area.Width || height > area.Height - WindowPlacement.TitleBarAllowance)
        {
            return WindowPlacement.Fit(monitor);
        }

        return new PixelRect(area.X + ((area.Width - width) / 2), area.Y + ((area.Height - height) / 2), width, height);
    }

    private static DisplayArea AreaOf(SDL_DisplayID display)
    {
        SDL_Rect bounds, usable;
        if (!SDL_GetDisplayBounds(display, &bounds))
        {
            bounds = default;
        }

        if (!SDL_GetDisplayUsableBounds(display, &usable))
        {
            usable = bounds;
        }

        float scale = SDL_GetDisplayContentScale(display);
        return new DisplayArea(bounds.x, bounds.y, bounds.w, bounds.h, usable.x, usable.y, usable.w, usable.h, scale > 0f ? scale : 1f);
    }

    private void UpdateScreenSize()
    {
        int width, height;
        SDL_GetWindowSize(m_window, &width, &height);
        World.SetScreenSize(Math.Max(1, width), Math.Max(1, height));

        // SDL reports the display's scale against the 96 dpi of a plain desktop.
        float scale = SDL_GetWindowDisplayScale(m_window);
        World.SetScreenDpi(scale > 0f ? 96f * scale : 96f);
    }
}
