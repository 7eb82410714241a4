using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Windowing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Backend;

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
    private readonly Stopwatch m_clock = new();
    private readonly RlColor m_background;
    private double m_lastFrame;
    private bool m_windowOpen;
    private int m_appliedFps;
    private bool m_shown;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public RaylibHost(AppFolders folders, RaylibHostOptions options)
        : base(folders)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_background = new RlColor(options.Background.R, options.Background.G, options.Background.B, options.Background.A);

        // Escape is the game's back key, not a way out; raylib's own chatter stays off unless asked for.
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        // Hidden until the first frame is drawn, so the game can place it first without a jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
        {
            throw new WindowUnavailableException();
        }

        Task<IAudioDevice> audio = RaylibAudioDevice.OpenAsync();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            audio.Result.Dispose();
            throw new WindowUnavailableException();
        }

        m_windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetTargetFPS(options.TargetFps);
        m_appliedFps = options.TargetFps;
        World.TargetFrameRate = options.TargetFps;
        Audio = audio.Result;
        UpdateScreenSize();
        m_window.Poll();
        World.ProvideService<IGameWindow>(m_window);
    }

    /// <summary>Whether the screenshot of the options was written: null until the last frame was presented.</summary>
    public bool? ScreenshotSaved { get; private set; }

    protected override bool IsClosed => Raylib.WindowShouldClose();

    protected override double TakeFrameSeconds()
    {
        // A screenshot shows the same moment whatever the machine or backend: its run's clock
        // moves one frame at the target rate each frame, however long the frames really take.
        if (m_options.ScreenshotPath is not null)
        {
            return 1.0 / m_options.TargetFps;
        }

        // The first frame counts as one frame at the target rate; later ones as the time that passed.
        if (!m_clock.IsRunning)
        {
            m_clock.Start();
            return 1.0 / m_options.TargetFps;
        }

        double now = m_clock.Elapsed.TotalSeconds;
        double seconds = now - m_lastFrame;
        m_lastFrame = now;
        return seconds;
    }

    protected override void PollEvents()
    {
        // The first frames of a fresh window may report no focus yet; a limited run (a screenshot) never pauses.
        bool pause = FrameLimit == 0 && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
        World.SendPause(pause);
        UpdateScreenSize();
        m_window.Poll();
        if (World.TargetFrameRate != m_appliedFps && World.TargetFrameRate > 0)
        {
            m_appliedFps = World.TargetFrameRate;
            Raylib.SetTargetFPS(m_appliedFps);
        }

        m_input.Poll(World.Input);
    }

    protected override void Present(DisplayList display, bool lastFrame)
    {
        if (!m_shown)
        {
            m_shown = true;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(m_background);
        m_renderer.Render(display);
        if (lastFrame && m_options.ScreenshotPath is { } path)
        {
            ScreenshotSaved = RaylibRenderer.SaveScreenshot(path);
            if (ScreenshotSaved == true)
            {
                EngineLog.Info($"Screenshot of frame {World.Clock.FrameCount} saved to '{path}'.");
            }
            else
            {
                EngineLog.Error($"Screenshot could not be written to '{path}'.");
            }
        }

        // Also waits for the frame's turn at the target rate and lets the window library read its devices.
        Raylib.EndDrawing();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && m_windowOpen)
        {
            m_renderer.Dispose();
            Raylib.CloseWindow();
            m_windowOpen = false;
        }
    }

    /// <summary>The sound device, or the silent one when none opens.</summary>

    private void UpdateScreenSize()
    {
        World.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

        // The window library reports the monitor's scale against the 96 dpi of a plain desktop.
        float scale = Raylib.GetWindowScaleDPI().X;
        World.SetScreenDpi(scale > 0f ? 96f * scale : 96f);
    }
}
