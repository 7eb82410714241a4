using Engine.Drawing;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Storage;
using Engine.Templates;
using Engine.Tweening;
using Engine.Typography;
using Engine.UI;

namespace Engine.Scene;

/// <summary>
/// Everything one running program holds: the scene, the clocks, the input of the frame, the
/// systems, the display list, the folders and the settings store. A host owns one world and
/// makes it <see cref="Current"/>. The frame itself is in World.Frame.cs, the scene's roots and
/// look-ups in World.Scene.cs, the behaviours' steps and deferred destruction in World.Behaviours.cs.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? s_current;

    private readonly Dictionary<Type, object> m_services = [];
    private bool m_disposed;
    private bool m_hostPaused;
    private int m_pauseHolds;

    public World(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        Folders = folders;
        Settings = new SettingsStore(folders.SettingsFile, () => Clock.RealTime);
        Resources = new BuiltinResources(folders.BuiltinResources);
        m_phaseSteps = new List<IFrameStep>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < m_phaseSteps.Length; i++)
        {
            m_phaseSteps[i] = [];
        }

        // The systems of every world, made once, here, in the order of the phases they step in;
        // within a phase, steps run in this order too. A new system is added to this list and
        // adds its own frame steps when attached.
        Ui = AddSystem(new UiSystem());                 // Input: pointer and keys. Layout. Drawing.
        Routines = AddSystem(new RoutineRunner());      // Routines.
        Tweens = AddSystem(new TweenRunner());          // Tweens.
        AddSystem(new TemplateLibrary());               // No frame step: templates by name.
        AddSystem(new AssetCache());                    // No frame step: textures, sprites and fonts by name.
        AddSystem(new Fonts());                         // No frame step: the default font.
        Drawer = new UiDrawer(Ui);
    }

    /// <summary>The world of the running host.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running: start a host (HeadlessHost or the window host) first.");

    /// <summary>The world of the running host, or null.</summary>
    public static World? CurrentOrNull => s_current;

    public Clock Clock { get; } = new();

    public InputState Input { get; } = new();

    public DisplayList Display { get; } = new();

    public AppFolders Folders { get; }

    public SettingsStore Settings { get; }

    public BuiltinResources Resources { get; }

    /// <summary>The interface: layout, pointer and key dispatch, and the pointer targets of the last drawing.</summary>
    public UiSystem Ui { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Draws the scene into the display list: renderers outside canvases in hierarchy order, then canvases by order.</summary>
    public ISceneDrawer Drawer { get; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>The screen's density in dots per inch; hosts with a window set it from the monitor.</summary>
    public float ScreenDpi { get; private set; } = 96f;

    /// <summary>The frame rate the program asks for; a window host paces its frames by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised when the window size changes (hosts call <see cref="SetScreenSize"/>).</summary>
    public event Action<World>? ScreenResized;

    /// <summary>Raised once on quit, after the behaviours' quit callbacks and before the settings are written.</summary>
    public event Action<World>? Quitting;

    /// <summary>Set once the quit callbacks have run.</summary>
    public bool IsQuitting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Asked for by the program (for example a quit button); hosts end the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Records the window size; hosts call it when the window opens and whenever it changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        MarkChanged();
        ScreenResized?.Invoke(this);
    }

    /// <summary>Records the screen's density; hosts call it when the window opens or moves.</summary>
    public void SetScreenDpi(float dpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dpi);
        if (ScreenDpi != dpi)
        {
            ScreenDpi = dpi;
            MarkChanged();
        }
    }

    /// <summary>Makes this world current; hosts call it.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>
    /// A system of this world. The built-in ones exist from the start; a service of a layer above
    /// (one the world does not list) is made on first use and attached then.
    /// </summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!m_services.TryGetValue(typeof(T), out object? service))
        {
            service = AddSystem(new T());
        }

        return (T)service;
    }

    /// <summary>
    /// Offers <paramref name="service"/> under <typeparamref name="T"/> (usually an interface a
    /// backend implements, such as its window); offering a second one for the same type is a
    /// programming error.
    /// </summary>
    public void ProvideService<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        AddSystem(service);
    }

    public bool TryGetService<T>(out T? service)
        where T : class
    {
        bool found = m_services.TryGetValue(typeof(T), out object? value);
        service = value as T;
        return found;
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// The host's pause (true) or resume (false); the callback is delivered once per change of
    /// the combined state, which also counts the holds of <see cref="HoldPause"/>.
    /// </summary>
    public void SendPause(bool paused)
    {
        m_hostPaused = paused;
        ApplyPause();
    }

    /// <summary>
    /// Pauses the program from inside, as another activity in front of it would (a full-window
    /// advert); each hold is ended by one call with false. The host's own pause still counts.
    /// </summary>
    public void HoldPause(bool hold)
    {
        m_pauseHolds = Math.Max(0, m_pauseHolds + (hold ? 1 : -1));
        ApplyPause();
    }

    private void ApplyPause()
    {
        bool paused = m_hostPaused || m_pauseHolds > 0;
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        m_pause.RunPause(paused);
        if (paused)
        {
            // A paused program may be ended without a quit: what is held back is written now.
            Settings.FlushBeforeExit();
        }
    }

    /// <summary>Delivers the quit callback once, then writes the settings.</summary>
    public void SendQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        m_quit.Run(BehaviourSteps.OnApplicationQuit);
        Quitting?.Invoke(this);
        Settings.FlushBeforeExit();
    }

    /// <summary>Ends the world: every object still in the scene is destroyed (disable and destroy steps run), then the settings are written.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        foreach (SceneObject root in m_roots.ToArray())
        {
            root.FinishDestroy();
        }

        FinishDestroys();
        Settings.FlushBeforeExit();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private T AddSystem<T>(T system)
        where T : class
    {
        m_services.Add(typeof(T), system);
        if (system is IWorldService aware)
        {
            aware.Attach(this);
        }

        return system;
    }
}
