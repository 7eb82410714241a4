using Engine.Diagnostics;
using Engine.Scene;

namespace VarnokFramework.UI;

/// <summary>Look-ups for panel code; each failure writes one error line and gives null.</summary>
public static class UIFinder
{
    /// <summary>The component <typeparamref name="T"/> on the descendant at the path <paramref name="name"/>.</summary>
    public static T? Find<T>(SceneObject parent, string name)
        where T : Component
    {
        T? found = parent?.Find(name)?.GetComponent<T>();
        if (found is null)
        {
            EngineLog.Error("Error Not Find Compoment:" + name);
        }

        return found;
    }

    public static SceneObject? FindTransform(SceneObject parent, string name)
    {
        SceneObject? found = parent?.Find(name);
        if (found is null)
        {
            EngineLog.Error("Error Not Find Obj:" + name);
        }

        return found;
    }

    /// <summary>The component on <paramref name="nodeName"/> under the child <paramref name="childName"/>.</summary>
    public static T? FindInChild<T>(SceneObject parent, string childName, string nodeName)
        where T : Component
    {
        T? found = parent?.Find(childName)?.Find(nodeName)?.GetComponent<T>();
        if (found is null)
        {
            EngineLog.Error("Error Not Find Compoment:" + nodeName);
        }

        return found;
    }

    /// <summary>The first <typeparamref name="T"/> among the descendants of the child <paramref name="childName"/>.</summary>
    public static T? FindInChildChildren<T>(SceneObject parent, string childName, bool includeInactive)
        where T : Component
    {
        T? found = parent?.Find(childName)?.GetComponentInChildren<T>(includeInactive);
        if (found is null)
        {
            EngineLog.Error("Error Not Find:" + childName);
        }

        return found;
    }
}
