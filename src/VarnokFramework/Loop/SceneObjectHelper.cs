using Engine.Scene;

namespace VarnokFramework.Loop;

public static class SceneObjectHelper
{
    /// <summary>
    /// Finds the scene object at a slash-separated path, building missing segments when
    /// <paramref name="build"/> is set. Without a root the first segment is looked up among all
    /// active objects; with one, among its direct children. A first segment that is built
    /// survives scene loads when <paramref name="dontDestroy"/> is set.
    /// </summary>
    public static SceneObject? FindSceneObject(SceneObject? root, string? path, bool build, bool dontDestroy)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string[] segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
        {
            return null;
        }

        World world = root?.World ?? World.Current;
        SceneObject? current = root;
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            SceneObject? next = current is null ? world.FindActive(segment) : current.FindChild(segment);
            if (next is null)
            {
                if (!build)
                {
                    return null;
                }

                next = new SceneObject(segment, world);
                if (current is not null)
                {
                    next.SetParent(current);
                }

                if (i == 0 && dontDestroy)
                {
                    next.MarkSurvivesSceneLoad();
                }
            }

            current = next;
        }

        return current;
    }
}
