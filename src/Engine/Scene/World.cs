namespace Engine;

/// <summary>
/// Everything one running program holds: the scene, the clocks, the input of the frame, the
/// routines, the display list, the folders and the settings store. A host owns one world and
/// makes it <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private static World? s_current;

    private readonly List<SceneObject> m_roots = [];
    private readonly StepList m_update = new();
    private readonly StepList m_lateUpdate = new();
    private readonly StepList m_fixedUpdate = new();
    private readonly StepList m_pause = new();
    private readonly StepList m_quit = new();
    private readonly List<Behaviour> m_startQueue = [];
    private readonly List<Behaviour> m_startBatch = [];
    private readonly List<object> m_destroyQueue = [];
    private readonly Dictionary<Type, object> m_services = [];
    private readonly List<IFrameStep>[] m_phaseSteps;
    private bool m_disposed;

    public World(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        Folders = folders;
        Settings = new SettingsStore(folders.SettingsFile);
        Resources = new BuiltinResources(folders.BuiltinResources);
        Routines = new RoutineRunner(this);
        m_phaseSteps = new List<IFrameStep>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < m_phaseSteps.Length; i++)
        {
            m_phaseSteps[i] = [];
        }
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

    public RoutineRunner Routines { get; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>Raised when the window size changes (hosts call <see cref="SetScreenSize"/>).</summary>
    public event Action<World>? ScreenResized;

    /// <summary>Draws the scene into the display list; the interface kit replaces the plain hierarchy walk.</summary>
    public ISceneDrawer Drawer { get; set; } = new HierarchyDrawer();

    /// <summary>Set once the quit callbacks have run.</summary>
    public bool IsQuitting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Asked for by the program (for example a quit button); hosts end the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    internal List<SceneObject> RootList => m_roots;

    /// <summary>Raised when an object's parent or sibling order changes (the object, its old parent).</summary>
    public event Action<SceneObject, SceneObject?>? HierarchyChanged;

    /// <summary>Raised when an object's activity in the hierarchy changes.</summary>
    public event Action<SceneObject>? ActivityChanged;

    public event Action<Component>? ComponentAdded;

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
        ScreenResized?.Invoke(this);
    }

    /// <summary>Makes this world current; hosts call it.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>A per-world service made on first use (tweens, layout, pointer events).</summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!m_services.TryGetValue(typeof(T), out object? service))
        {
            service = new T();
            m_services[typeof(T)] = service;
            if (service is IWorldService aware)
            {
                aware.Attach(this);
            }
        }

        return (T)service;
    }

    public bool TryGetService<T>(out T? service)
        where T : class
    {
        bool found = m_services.TryGetValue(typeof(T), out object? value);
        service = value as T;
        return found;
    }

    /// <summary>Adds a step that runs every frame in <paramref name="phase"/>, after the ones added before.</summary>
    public void AddFrameStep(FramePhase phase, IFrameStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        m_phaseSteps[(int)phase].Add(step);
    }

    public void RemoveFrameStep(FramePhase phase, IFrameStep step) => m_phaseSteps[(int)phase].Remove(step);

    /// <summary>The first active object of that name, depth first from the roots, or null.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (SceneObject root in m_roots)
        {
            SceneObject? found = FindActive(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T in the scene (active objects only unless asked), or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (SceneObject root in m_roots)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (SceneObject root in m_roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>Destroys every root that does not survive scene loads, at the end of the frame.</summary>
    public void UnloadScene()
    {
        foreach (SceneObject root in m_roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                root.Destroy();
            }
        }
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame. Hosts fill <see cref="Input"/> and advance <see cref="Clock"/> first.</summary>
    public void RunFrame()
    {
        EngineLog.DrainPending();
        RunSteps(FramePhase.Input);

        int fixedSteps = Clock.TakeFixedSteps();
        for (int i = 0; i < fixedSteps; i++)
        {
            m_fixedUpdate.Run(BehaviourSteps.FixedUpdate);
        }

        RunStarts();
        m_update.Run(BehaviourSteps.Update);
        RunSteps(FramePhase.Update);
        Routines.Step();
        RunSteps(FramePhase.Tweens);
        m_lateUpdate.Run(BehaviourSteps.LateUpdate);
        RunSteps(FramePhase.LateUpdate);
        RunSteps(FramePhase.Layout);

        Display.Clear();
        Drawer.Draw(this, Display);
        RunSteps(FramePhase.Draw);

        RunSteps(FramePhase.EndOfFrame);
        FinishDestroys();
        Settings.FlushIfDirty();
        Clock.EndFrame();
    }

    /// <summary>Delivers the pause (true) or resume (false) callback once per change.</summary>
    public void SendPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        m_pause.RunPause(paused);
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
        Settings.FlushIfDirty();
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
        Settings.FlushIfDirty();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    internal void AddRoot(SceneObject root) => m_roots.Add(root);

    internal void RemoveRoot(SceneObject root) => m_roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => m_roots.IndexOf(root);

    internal void Register(Behaviour b)
    {
        if (b.Overrides(BehaviourSteps.Update))
        {
            m_update.Add(b);
        }

        if (b.Overrides(BehaviourSteps.LateUpdate))
        {
            m_lateUpdate.Add(b);
        }

        if (b.Overrides(BehaviourSteps.FixedUpdate))
        {
            m_fixedUpdate.Add(b);
        }

        if (b.Overrides(BehaviourSteps.OnApplicationPause))
        {
            m_pause.Add(b);
        }

        if (b.Overrides(BehaviourSteps.OnApplicationQuit))
        {
            m_quit.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        if (b.Overrides(BehaviourSteps.Update))
        {
            m_update.Remove(b);
        }

        if (b.Overrides(BehaviourSteps.LateUpdate))
        {
            m_lateUpdate.Remove(b);
        }

        if (b.Overrides(BehaviourSteps.FixedUpdate))
        {
            m_fixedUpdate.Remove(b);
        }

        if (b.Overrides(BehaviourSteps.OnApplicationPause))
        {
            m_pause.Remove(b);
        }

        if (b.Overrides(BehaviourSteps.OnApplicationQuit))
        {
            m_quit.Remove(b);
        }
    }

    internal void QueueStart(Behaviour b) => m_startQueue.Add(b);

    internal void RequestDestroy(object target) => m_destroyQueue.Add(target);

    internal void NotifyHierarchyChanged(SceneObject obj, SceneObject? oldParent) => HierarchyChanged?.Invoke(obj, oldParent);

    internal void NotifyActivityChanged(SceneObject obj) => ActivityChanged?.Invoke(obj);

    internal void NotifyComponentAdded(Component component) => ComponentAdded?.Invoke(component);

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyRequested)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (SceneObject child in obj.Children)
        {
            SceneObject? found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void RunSteps(FramePhase phase)
    {
        List<IFrameStep> steps = m_phaseSteps[(int)phase];
        for (int i = 0; i < steps.Count; i++)
        {
            try
            {
                steps[i].Run(this);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    private void RunStarts()
    {
        // Start may enable further behaviours; they start in the same frame.
        while (m_startQueue.Count > 0)
        {
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            foreach (Behaviour b in m_startBatch)
            {
                b.RunStart();
            }

            m_startBatch.Clear();
        }
    }

    private void FinishDestroys()
    {
        // Destroy callbacks may request more destruction; those finish in this frame too.
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            switch (m_destroyQueue[i])
            {
                case SceneObject obj:
                    obj.FinishDestroy();
                    break;
                case Component c when !c.IsDestroyed:
                    SceneObject owner = c.SceneObject;
                    c.FinishDestroy();
                    owner.RemoveDestroyedComponent(c);
                    break;
                default:
                    break;
            }
        }

        m_destroyQueue.Clear();
    }
}
