namespace VarnokFramework.Core.FSM;

/// <summary>
/// A finite state machine for one entity: a current and a global state, both run on every
/// update (global first), and the previous state, so a state can hand control back.
/// </summary>
public class FSMStateMachine<T>
{
    private T m_Entity;
    private FSMState<T>? m_CurrentState;
    private FSMState<T>? m_PreviousState;
    private FSMState<T>? m_GlobalState;
    private FSMStateFactory<T>? m_StateFactory;
    private bool m_IsRunning = true;

    public FSMStateMachine(T entity)
    {
        m_Entity = entity;
    }

    public T entity => m_Entity;

    public FSMState<T>? currentState => m_CurrentState;

    public FSMState<T>? globalState => m_GlobalState;

    public FSMState<T>? previousState => m_PreviousState;

    public FSMStateFactory<T>? stateFactory
    {
        get => m_StateFactory;
        set => m_StateFactory = value;
    }

    /// <summary>While false, <see cref="UpdateState"/> does nothing; no state is exited.</summary>
    public bool isRunning
    {
        get => m_IsRunning;
        set => m_IsRunning = value;
    }

    /// <summary>Replaces entity and factory and forgets the three states without exiting them.</summary>
    public void ResetStateMachine(T entity, FSMStateFactory<T>? factory)
    {
        m_Entity = entity;
        m_StateFactory = factory;
        m_CurrentState = null;
        m_PreviousState = null;
        m_GlobalState = null;
    }

    public void SetCurrentState(FSMState<T>? state)
    {
        if (ReferenceEquals(state, m_CurrentState))
        {
            Log.i("Change To SameState!");
            return;
        }

        if (m_CurrentState is not null)
        {
            m_CurrentState.Exit(m_Entity);
            m_PreviousState = m_CurrentState;
        }

        m_CurrentState = state;
        state?.Enter(m_Entity);
        OnCurrentStateChange();
        OnPreviousStateChange();
    }

    /// <summary>Exits the old global state and enters the new one; the same object is exited and re-entered.</summary>
    public void SetGlobalState(FSMState<T>? state)
    {
        m_GlobalState?.Exit(m_Entity);
        m_GlobalState = state;
        state?.Enter(m_Entity);
        OnGlobalStateChange();
    }

    /// <summary>Makes the factory's state for the key current; without one, warns and changes nothing.</summary>
    public void SetCurrentStateByID<TKey>(TKey key, bool forceCreate)
        where TKey : struct, IConvertible
    {
        FSMState<T>? state = m_StateFactory?.GetState(key, forceCreate);
        if (state is null)
        {
            Log.w("Not Find State By ID:" + IntKey.Text(key));
            return;
        }

        SetCurrentState(state);
    }

    public void SetGlobalStateByID<TKey>(TKey key, bool forceCreate)
        where TKey : struct, IConvertible
    {
        FSMState<T>? state = m_StateFactory?.GetState(key, forceCreate);
        if (state is not null)
        {
            SetGlobalState(state);
        }
    }

    public void RevertToPreviousState() => SetCurrentState(m_PreviousState);

    public void UpdateState(float dt)
    {
        if (!m_IsRunning)
        {
            return;
        }

        m_GlobalState?.Execute(m_Entity, dt);
        m_CurrentState?.Execute(m_Entity, dt);
    }

    public virtual void SendMsg(int key, object[] args)
    {
    }

    protected virtual void OnGlobalStateChange()
    {
    }

    protected virtual void OnCurrentStateChange()
    {
    }

    protected virtual void OnPreviousStateChange()
    {
    }
}
