using System.Collections;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Templates;

namespace Engine.Scene;

/// <summary>
/// A component with lifecycle steps. A step is called only when the type overrides it, and only
/// while the behaviour is enabled and its object active in the hierarchy (<see cref="Awake"/>
/// needs only the object to be active).
/// </summary>
/// <remarks>
/// Order for one behaviour: <see cref="Awake"/> on the first activation of its object,
/// <see cref="OnEnable"/> each time it becomes live, <see cref="Start"/> once before its first
/// <see cref="Update"/>, then per frame <see cref="FixedUpdate"/> (zero or more times),
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being
/// live, <see cref="OnDestroy"/> at the end of the frame of its destruction (only when it had
/// awoken). Parents are visited before their children, components in the order they were added.
/// An exception thrown by a step is logged and does not stop the other behaviours.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool m_enabled = true;
    private bool m_awoken;
    private bool m_live;
    private bool m_started;
    private BehaviourSteps m_steps = BehaviourSteps.None;

    /// <summary>Whether the behaviour wants its steps; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            RefreshActivity();
        }
    }

    /// <summary>True while enabled and the object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_live;

    internal bool HasStarted => m_started;

    internal BehaviourSteps Steps => m_steps;

    internal bool Overrides(BehaviourSteps step) => (m_steps & step) != 0;

    /// <summary>Starts a stepped routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.World.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => SceneObject.World.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// When this behaviour's per-frame steps next have work, asked only of a type that overrides
    /// one: <see cref="WakeTime.NextFrame"/> (the default: it may animate or poll in every frame),
    /// a time on the world's real clock, or <see cref="WakeTime.Never"/> while it only reacts to
    /// what wakes the world anyway (input, a posted action, a tween, a routine). An idle world runs
    /// no frames, so a behaviour that says Never gets no steps until something else wakes it.
    /// </summary>
    protected internal virtual double NextWork => WakeTime.NextFrame;

    internal void Initialise() => m_steps = ComponentRegistry.Shared.StepsOf(GetType());

    internal override void RefreshActivity()
    {
        if (IsDestroyed)
        {
            return;
        }

        SceneObject owner = SceneObject;
        if (!m_awoken && owner.ActiveInHierarchy && !IsDestroyRequested)
        {
            m_awoken = true;
            Invoke(BehaviourSteps.Awake);

            // Awake may have changed the picture (deactivated its object, disabled itself).
            RefreshActivity();
            return;
        }

        bool shouldBeLive = m_enabled && m_awoken && owner.ActiveInHierarchy && !IsDestroyRequested;
        if (shouldBeLive == m_live)
        {
            return;
        }

        World world = owner.World;
        m_live = shouldBeLive;

        // A widget appearing or going away changes the picture (a manager's behaviour does not).
        if (owner.MayShow)
        {
            world.MarkChanged();
        }

        if (shouldBeLive)
        {
            world.Register(this);
            if (!m_started)
            {
                world.QueueStart(this);
            }

            Invoke(BehaviourSteps.OnEnable);
        }
        else
        {
            world.Unregister(this);
            Invoke(BehaviourSteps.OnDisable);
            if (!owner.ActiveInHierarchy || IsDestroyRequested)
            {
                world.Routines.StopAll(this);
            }
        }
    }

    internal override void FinishDestroy()
    {
        if (m_live)
        {
            m_live = false;
            if (SceneObject.MayShow)
            {
                SceneObject.World.MarkChanged();
            }

            SceneObject.World.Unregister(this);
            Invoke(BehaviourSteps.OnDisable);
        }

        SceneObject.World.Routines.StopAll(this);
        if (m_awoken)
        {
            Invoke(BehaviourSteps.OnDestroy);
        }

        base.FinishDestroy();
    }

    internal void RunStart()
    {
        if (m_started || !m_live)
        {
            return;
        }

        m_started = true;
        Invoke(BehaviourSteps.Start);
    }

    internal void Invoke(BehaviourSteps step)
    {
        if ((m_steps & step) == 0)
        {
            return;
        }

        try
        {
            switch (step)
            {
                case BehaviourSteps.Awake: Awake(); break;
                case BehaviourSteps.OnEnable: OnEnable(); break;
                case BehaviourSteps.Start: Start(); break;
                case BehaviourSteps.Update: Update(); break;
                case BehaviourSteps.LateUpdate: LateUpdate(); break;
                case BehaviourSteps.FixedUpdate: FixedUpdate(); break;
                case BehaviourSteps.OnDisable: OnDisable(); break;
                case BehaviourSteps.OnDestroy: OnDestroy(); break;
                case BehaviourSteps.OnApplicationQuit: OnApplicationQuit(); break;
                default: break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Exception(ex);
        }
    }

    internal void InvokePause(bool paused)
    {
        if ((m_steps & BehaviourSteps.OnApplicationPause) == 0)
        {
            return;
        }

        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Exception(ex);
        }
    }
}
