using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Backend;

/// <summary>
/// Runs the engine's frames in a real, resizable window: input polled each frame, the display
/// list rendered, pause on minimise or focus loss, quit when the window closes.
/// </summary>
public sealed class RaylibHost : Host
{
    private static readonly RlColor s_background = new(245, 241, 232, 255);

    private readonly RaylibHostOptions m_options;
    private readonly RaylibRenderer m_renderer = new();
    private bool m_windowOpen;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public RaylibHost(AppFolders folders, RaylibHostOptions options)
        : base(folders)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;

        // Escape is the game's back key, not a way out; raylib's own chatter stays off unless asked for.
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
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
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(options.TargetFps);
        Audio = audio.Result;
        UpdateScreenSize();
    }

    /// <summary>Runs frames until the window closes, the program quits or the frame limit is reached.</summary>
    public void Run()
    {
        var stopwatch = Stopwatch.StartNew();
        double last = 0;
        bool paused = false;
        int frames = 0;

        while (!Raylib.WindowShouldClose() && !World.QuitRequested)
        {
            bool shouldPause = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

            // The first frames of a fresh window may report no focus yet; a screenshot run never pauses.
            if (m_options.MaxFrames > 0)
            {
                shouldPause = false;
            }

            if (shouldPause != paused)
            {
                paused = shouldPause;
                World.SendPause(paused);
            }

            UpdateScreenSize();
            RaylibInput.Poll(World.Input);

            double now = stopwatch.Elapsed.TotalSeconds;
            RunFrame(frames == 0 ? 1.0 / m_options.TargetFps : now - last);
            last = now;
            frames++;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(s_background);
            m_renderer.Render(World.Display);

            bool lastFrame = m_options.MaxFrames > 0 && frames >= m_options.MaxFrames;
            if (lastFrame && m_options.ScreenshotPath is { } path)
            {
                if (RaylibRenderer.SaveScreenshot(path))
                {
                    EngineLog.Info($"Screenshot of frame {frames} saved to '{path}'.");
                }
                else
                {
                    EngineLog.Error($"Screenshot could not be written to '{path}'.");
                }
            }

            Raylib.EndDrawing();
            if (lastFrame)
            {
                break;
            }
        }

        Quit();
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

    private void UpdateScreenSize()
    {
        World.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
    }
}
