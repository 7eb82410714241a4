using Engine.Drawing;

namespace Engine.Scene;

/// <summary>The scene's roots, look-ups over them, and the events of hierarchy changes.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> m_roots = [];

    public IReadOnlyList<SceneObject> Roots => m_roots;

    internal List<SceneObject> RootList => m_roots;

    /// <summary>Raised when an object's parent or sibling order changes (the object, its old parent).</summary>
    public event Action<SceneObject, SceneObject?>? HierarchyChanged;

    /// <summary>Raised when an object's activity in the hierarchy changes.</summary>
    public event Action<SceneObject>? ActivityChanged;

    public event Action<Component>? ComponentAdded;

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

    internal void AddRoot(SceneObject root)
    {
        m_roots.Add(root);

        // A new object is empty and draws nothing; what is added to it marks the change. An
        // object moved to the top marks it as a change of the hierarchy.
        if (root.Components.Count > 0)
        {
            MarkChanged();
        }
    }

    internal void RemoveRoot(SceneObject root)
    {
        m_roots.Remove(root);
        if (root.MayShowInTree)
        {
            MarkChanged();
        }
    }

    internal int RootIndexOf(SceneObject root) => m_roots.IndexOf(root);

    // Each of these changes what is drawn (order, visibility, new widgets), unless nothing in
    // the tree it concerns is part of an interface or draws (a manager's objects).
    internal void NotifyHierarchyChanged(SceneObject obj, SceneObject? oldParent)
    {
        if (obj.MayShowInTree)
        {
            MarkChanged();
        }

        HierarchyChanged?.Invoke(obj, oldParent);
    }

    internal void NotifyActivityChanged(SceneObject obj)
    {
        if (obj.MayShowInTree)
        {
            MarkChanged();
        }

        ActivityChanged?.Invoke(obj);
    }

    internal void NotifyComponentAdded(Component component)
    {
        if (component.SceneObject.MayShow)
        {
            MarkChanged();
        }

        (component as Renderer)?.CountIfUntracked();
        ComponentAdded?.Invoke(component);
    }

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
}
