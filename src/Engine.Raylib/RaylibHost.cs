using Engine.Audio;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Typography;
using Engine.Windowing;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The window host: a real, resizable window supplies the clock, the input events and the
/// presentation of <see cref="Host.Run"/>; pause on minimise or focus loss, close ends the run.
/// </summary>
public sealed class RaylibHost : Host
{
    private readonly RaylibHostOptions m_options;
    private readonly RaylibRenderer m_renderer = new();
    private readonly RaylibInput m_input = new();
    private readonly RaylibWindow m_window = new();
    private readonly FrameStopwatch m_clock;
    private readonly ManualResetEventSlim m_wake = new();
    private bool m_windowOpen;
    private bool m_shown;
    private bool m_eventsFresh;
    private bool m_wasShown = true;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public RaylibHost(AppFolders folders, RaylibHostOptions options)
        : base(folders)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_clock = new FrameStopwatch { FixedStep = options.ScreenshotPath is not null };

        // Escape is the game's back key, not a way out; raylib's own chatter stays off unless asked for.
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        // Hidden until the first frame is drawn, so the game can place it first without a jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
        {
            throw new WindowUnavailableException();
        }

        // The sound device opens, and the first screens' glyphs are rasterised, on other cores while the window opens.
        Task<IAudioDevice> audio = RaylibAudioDevice.OpenAsync();
        Engine.Drawing.Font font = Fonts.For(World).Default;
        _ = m_renderer.PrepareGlyphsAside(() => GlyphCollector.AheadOfFirstFrame(font));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            audio.Result.Dispose();
            throw new WindowUnavailableException();
        }

        m_windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (options.IconPath is not null)
        {
            RaylibWindowIcon.Apply(options.IconPath);
        }

        // The host paces frames itself (Host.Run), so that a frame that draws nothing waits for
        // nothing, and a frame that follows at once (a start-up step) is not held to a slot.
        Raylib.SetTargetFPS(0);
        World.TargetFrameRate = options.TargetFps;
        World.WakeRequested += m_wake.Set;
        Audio = audio.Result;
        UpdateScreenSize();
        m_window.Poll();
        World.ProvideService<IGameWindow>(m_window);
    }

    /// <summary>The renderer of the display list (the drawing benchmark records its calls).</summary>
    internal RaylibRenderer Renderer => m_renderer;

    protected override bool IsClosed => Raylib.WindowShouldClose();

    // Before the first frame, a whole frame's time has passed: the first frame is due at once.
    protected override double SecondsSinceFrame => m_clock.SinceFrame(FramePeriod);

    protected override double TakeFrameSeconds() => m_clock.Take(m_options.TargetFps);

    protected override void PollEvents()
    {
        // Presenting reads the devices too (raylib's end of drawing); otherwise they are read here.
        if (!m_eventsFresh)
        {
            Raylib.PollInputEvents();
        }

        m_eventsFresh = false;

        // The first frames of a fresh window may report no focus yet; a limited run (a screenshot) never pauses.
        bool minimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        bool pause = FrameLimit == 0 && (minimised || !focused);
        World.SendPause(pause);

        // Raylib reports no expose: a window shown again or given the focus is drawn afresh, in
        // case what covered it took the picture with it.
        bool shown = !minimised && focused;
        if (shown && !m_wasShown)
        {
            MarkExposed();
        }

        m_wasShown = shown;
        UpdateScreenSize();
        m_window.PollFrame();
        m_input.Poll(World.Input);
    }

    protected override bool WaitForWake(double seconds)
    {
        // Raylib 5.5 has no wait that a deadline or another thread can end (only an endless wait
        // for window events), so the host sleeps in slices of half a frame and polls between them:
        // input is answered within the next frame, and a posted action ends the slice at once.
        double slice = Math.Min(seconds, FramePeriod / 2);
        if (slice > 0)
        {
            m_wake.Wait(TimeSpan.FromSeconds(slice));
        }

        m_wake.Reset();
        return false;
    }

    protected override void Present(DisplayList display, bool lastFrame)
    {
        if (!m_shown)
        {
            m_shown = true;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        Raylib.BeginDrawing();
        m_renderer.Render(display, m_options.Background, World.ScreenWidth, World.ScreenHeight);
        if (lastFrame && m_options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path, RaylibRenderer.SaveScreenshot);
        }

        // Also lets the window library read its devices; the frame's turn is the host's to wait for.
        Raylib.EndDrawing();
        m_eventsFresh = true;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && m_windowOpen)
        {
            World.WakeRequested -= m_wake.Set;
            m_renderer.Dispose();
            m_wake.Dispose();
            Raylib.CloseWindow();
            m_windowOpen = false;
        }
    }

    private void UpdateScreenSize()
    {
        World.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

        // The window library reports the monitor's scale against the 96 dpi of a plain desktop.
        float scale = Raylib.GetWindowScaleDPI().X;
        World.SetScreenDpi(scale > 0f ? 96f * scale : 96f);
    }
}
