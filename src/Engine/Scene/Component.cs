namespace Engine.Scene;

/// <summary>
/// A part of a scene object. Components are made only through <see cref="SceneObject.AddComponent{T}"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? m_owner;

    /// <summary>The scene object that carries this component.</summary>
    public SceneObject SceneObject => m_owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with AddComponent.");

    /// <summary>True once the component was destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the destroy request on.</summary>
    public bool IsDestroyRequested { get; private set; }

    public string Name => SceneObject.Name;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyRequested)
        {
            return;
        }

        IsDestroyRequested = true;
        SceneObject.World.RequestDestroy(this);
    }

    internal void Attach(SceneObject owner) => m_owner = owner;

    /// <summary>Marks the world's picture as changed (a property that shows); nothing before the component is attached.</summary>
    protected void MarkChanged() => m_owner?.World.MarkChanged();

    /// <summary>The world of the owner; null before the component is attached.</summary>
    private protected World? OwnerWorld => m_owner?.World;

    /// <summary>Sets <paramref name="field"/> and marks the picture changed when the value is new.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }

    internal void MarkDestroyRequested() => IsDestroyRequested = true;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Called when the owner's activity in the hierarchy may have changed.</summary>
    internal virtual void RefreshActivity()
    {
    }

    /// <summary>Called once, at the end of the frame in which the component or its object was destroyed.</summary>
    internal virtual void FinishDestroy() => MarkDestroyed();

    public override string ToString() => m_owner is null ? GetType().Name : $"{m_owner.Name} ({GetType().Name})";
}
