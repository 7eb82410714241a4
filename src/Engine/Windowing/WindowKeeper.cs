using Engine.Diagnostics;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Storage;

namespace Engine.Windowing;

/// <summary>
/// Keeps the game's window where the player left it: on attaching, puts the window back as the
/// settings store remembers it (clamped to the monitors present) or, the first time, fits it to
/// the usable area; then remembers its place once it has stayed put for a moment (and on quit),
/// and its full-screen state at once. F11 and Alt+Enter toggle borderless full screen. Reached by
/// <c>world.GetService&lt;WindowKeeper&gt;()</c>; does nothing in a world without a window.
/// </summary>
public sealed class WindowKeeper : IWorldService
{
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullScreenKey = "window_fullscreen";

    /// <summary>How long the window must stay put before its place is written: a drag moves it every frame.</summary>
    public const double SettleSeconds = 0.5;

    private World? m_world;
    private PixelRect m_windowed;
    private bool m_pending;
    private double m_changedAt;

    /// <summary>The window kept, or null in a world without one.</summary>
    public IGameWindow? Window { get; private set; }

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.TryGetService(out IGameWindow? window) || window is null)
        {
            return;
        }

        m_world = world;
        Window = window;
        Restore(world.Settings, window);
        window.Changed += OnChanged;
        world.AddFrameStep(FramePhase.Input, new KeyStep(this));
        world.AddFrameStep(FramePhase.EndOfFrame, new SettleStep(this));
        world.Quitting += _ => Commit();
    }

    /// <summary>Switches borderless full screen on or off; false without a window.</summary>
    public bool ToggleFullScreen()
    {
        if (Window is null)
        {
            return false;
        }

        Window.FullScreen = !Window.FullScreen;
        return true;
    }

    private void Restore(SettingsStore settings, IGameWindow window)
    {
        m_windowed = window.Bounds;
        if (window.Monitors.Count == 0)
        {
            // Nowhere to fit to: the window stays as the host opened it.
            return;
        }

        PixelRect place = PlaceFor(settings, window.Monitors, window.Bounds, log: true);
        window.Place(place);
        m_windowed = place;
        if (settings.GetInt(FullScreenKey) > 0)
        {
            window.FullScreen = true;
        }
    }

    /// <summary>
    /// Where the keeper puts a window that is now at <paramref name="current"/> among
    /// <paramref name="monitors"/> (at least one): where the settings store remembers it, clamped
    /// to them, or, the first time, fitted to the usable area of its monitor. A host that opens its
    /// window here spares the move that attaching would make.
    /// </summary>
    public static PixelRect PlaceFor(SettingsStore settings, IReadOnlyList<DisplayMonitor> monitors, PixelRect current, bool log = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(monitors);
        ArgumentOutOfRangeException.ThrowIfZero(monitors.Count);
        if (settings.HasKey(WidthKey) && settings.HasKey(HeightKey))
        {
            var kept = new PixelRect(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey));
            PixelRect place = WindowPlacement.Clamp(kept, monitors);
            if (log)
            {
                EngineLog.Info($"Window: {place}, kept as {kept}.");
            }

            return place;
        }

        DisplayMonitor monitor = WindowPlacement.MonitorOf(current, monitors)!;
        PixelRect fit = WindowPlacement.Fit(monitor);
        if (log)
        {
            EngineLog.Info($"Window: {fit}, fitted to the usable {monitor.WorkArea}.");
        }

        return fit;
    }

    private void OnChanged(IGameWindow window)
    {
        m_world?.Settings.SetInt(FullScreenKey, window.FullScreen ? 1 : 0);
        if (window.FullScreen || window.Bounds == m_windowed)
        {
            return;
        }

        m_windowed = window.Bounds;
        m_pending = true;
        m_changedAt = m_world?.Clock.RealTime ?? 0;
    }

    private void Commit()
    {
        if (!m_pending || m_world is null)
        {
            return;
        }

        m_pending = false;
        SettingsStore settings = m_world.Settings;
        settings.SetInt(XKey, m_windowed.X);
        settings.SetInt(YKey, m_windowed.Y);
        settings.SetInt(WidthKey, m_windowed.Width);
        settings.SetInt(HeightKey, m_windowed.Height);
    }

    private sealed class KeyStep(WindowKeeper keeper) : IFrameStep
    {
        public void Run(World world)
        {
            InputState input = world.Input;
            bool alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
            if (input.IsKeyPressed(Key.F11) || (alt && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.KeypadEnter))))
            {
                keeper.ToggleFullScreen();
            }
        }
    }

    private sealed class SettleStep(WindowKeeper keeper) : IFrameStep
    {
        public void Run(World world)
        {
            if (keeper.m_pending && world.Clock.RealTime - keeper.m_changedAt >= SettleSeconds)
            {
                keeper.Commit();
            }
        }
    }
}
