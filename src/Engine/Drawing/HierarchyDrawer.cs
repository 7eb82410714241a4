/*
 * Walks each root's tree depth first, handing one display list to the enabled renderers, so an
 * object's whole subtree is drawn before its next sibling.
 */
namespace Engine;

/// <summary>Draws renderers in hierarchy order, parents before children; the parking layer is skipped.</summary>
public sealed class HierarchyDrawer : ISceneDrawer
{
    public void Draw(World world, DisplayList list)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Index loops: enumerating the read-only views would box an enumerator every frame.
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            DrawObject(roots[i], list);
        }
    }

    private static void DrawObject(SceneObject obj, DisplayList list)
    {
        // Returning here drops the whole subtree, so a child on another layer below a parked
        // parent is not drawn either.
        if (!obj.ActiveInHierarchy || obj.Layer == Layers.Parking)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsActiveAndEnabled: true } r)
            {
                // Caught per renderer, so one that throws is logged and the walk goes on to the
                // object's other components and children; nothing here takes back commands it
                // already added.
                try
                {
                    r.Draw(list);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    EngineLog.Exception(ex);
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawObject(children[i], list);
        }
    }
}
