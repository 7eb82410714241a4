namespace Engine.Scene;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a parent with ordered children, and
/// components. A new object is a root of the current world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> m_children = [];
    private readonly List<Component> m_components = [];
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy = true;
    private int m_layer;

    public SceneObject(string name)
        : this(name, World.Current)
    {
    }

    public SceneObject(string name, World world)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(world);
        Name = name;
        World = world;
        world.AddRoot(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => m_children;

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>
    /// Whether a component coming, going, waking or sleeping here can change the picture: the
    /// object is part of an interface (it has a rectangle) or draws. A manager's object has
    /// neither, so its components change nothing that is drawn.
    /// </summary>
    internal bool MayShow
    {
        get
        {
            foreach (Component c in m_components)
            {
                if (c is UI.RectTransform or Drawing.Renderer)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether this object or one under it <see cref="MayShow"/>: moving or switching it can change the picture.</summary>
    internal bool MayShowInTree
    {
        get
        {
            if (MayShow)
            {
                return true;
            }

            foreach (SceneObject child in m_children)
            {
                if (child.MayShowInTree)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => m_activeInHierarchy;

    /// <summary>The drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (m_layer != value)
            {
                m_layer = value;
                World.MarkChanged();
            }
        }
    }

    /// <summary>Survives <see cref="World.UnloadScene"/>; applies to roots (a child goes with its root).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsDestroyRequested { get; private set; }

    /// <summary>The index among the parent's children (or among the roots).</summary>
    public int SiblingIndex => Parent is null ? World.RootIndexOf(this) : Parent.m_children.IndexOf(this);

    /// <summary>The slash-separated names from the root down to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public void MarkSurvivesSceneLoad()
    {
        SceneObject root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SurvivesSceneLoad = true;
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active || IsDestroyed)
        {
            return;
        }

        m_activeSelf = active;
        RefreshHierarchyActivity();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null makes it a root), at the end of its children.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.World != World)
            {
                throw new InvalidOperationException("Objects of two worlds cannot be joined.");
            }

            for (SceneObject? p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
                }
            }
        }

        SceneObject? oldParent = Parent;
        if (oldParent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            oldParent.m_children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent.m_children.Add(this);
        }

        World.NotifyHierarchyChanged(this, oldParent);
        RefreshHierarchyActivity();
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        List<SceneObject> siblings = Parent?.m_children ?? World.RootList;
        int current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }

        siblings.RemoveAt(current);
        siblings.Insert(index, this);
        World.NotifyHierarchyChanged(this, Parent);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (for example by a template); it must be unattached.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        m_components.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviour.Initialise();
        }

        World.NotifyComponentAdded(component);
        component.RefreshActivity();
        return component;
    }

    /// <summary>The first component of type T (destroyed ones excluded), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in m_components)
        {
            if (c is T match && !c.IsDestroyRequested)
            {
                return match;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (Component c in m_components)
        {
            if (c is T match && !c.IsDestroyRequested)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth first, this object included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (SceneObject child in m_children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !m_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (SceneObject child in m_children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The nearest component of type T on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The direct child of that name (active or not), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in m_children)
        {
            if (child.Name == name && !child.IsDestroyRequested)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>A descendant by a slash-separated path of child names ("a/b/c"), or null.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SceneObject? current = this;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(segment);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyRequested)
        {
            return;
        }

        MarkDestroyRequested();
        World.RequestDestroy(this);
    }

    public override string ToString() => Path;

    internal void FinishDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so a parent's OnDestroy sees its children gone.
        for (int i = m_children.Count - 1; i >= 0; i--)
        {
            m_children[i].FinishDestroy();
        }

        for (int i = m_components.Count - 1; i >= 0; i--)
        {
            Component c = m_components[i];
            if (!c.IsDestroyed)
            {
                c.MarkDestroyRequested();
                c.FinishDestroy();
            }
        }

        IsDestroyed = true;
        m_activeInHierarchy = false;
        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else if (!Parent.IsDestroyed)
        {
            Parent.m_children.Remove(this);
        }

        World.NotifyHierarchyChanged(this, Parent);
    }

    internal void RemoveDestroyedComponent(Component component) => m_components.Remove(component);

    private void MarkDestroyRequested()
    {
        IsDestroyRequested = true;
        foreach (SceneObject child in m_children)
        {
            child.MarkDestroyRequested();
        }
    }

    private void RefreshHierarchyActivity()
    {
        bool active = m_activeSelf && (Parent is null || Parent.m_activeInHierarchy) && !IsDestroyed;
        if (active == m_activeInHierarchy)
        {
            return;
        }

        m_activeInHierarchy = active;
        World.NotifyActivityChanged(this);

        // Callbacks may add components or move children; walk a copy of what was there.
        if (m_components.Count > 0)
        {
            foreach (Component c in m_components.ToArray())
            {
                if (c.SceneObject == this)
                {
                    c.RefreshActivity();
                }
            }
        }

        if (m_children.Count > 0)
        {
            foreach (SceneObject child in m_children.ToArray())
            {
                if (child.Parent == this)
                {
                    child.RefreshHierarchyActivity();
                }
            }
        }
    }
}
