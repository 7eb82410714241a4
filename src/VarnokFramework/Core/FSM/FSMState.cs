namespace VarnokFramework.Core.FSM;

/// <summary>A state of an entity of type T; it is handed the entity on every call, so one object can serve many entities.</summary>
public class FSMState<T>
{
    public virtual string stateName => GetType().Name;

    public virtual void Enter(T entity)
    {
    }

    public virtual void Execute(T entity, float dt)
    {
    }

    public virtual void Exit(T entity)
    {
    }

    public virtual void OnMsg(T entity, int key, object[] args)
    {
    }
}
