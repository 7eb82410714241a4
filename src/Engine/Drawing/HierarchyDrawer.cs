namespace Engine;

/// <summary>Draws renderers in hierarchy order, parents before children; the parking layer is skipped.</summary>
public sealed class HierarchyDrawer : ISceneDrawer
{
    public void Draw(World world, DisplayList list)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (SceneObject root in world.Roots)
        {
            DrawObject(root, list);
        }
    }

    private static void DrawObject(SceneObject obj, DisplayList list)
    {
        if (!obj.ActiveInHierarchy || obj.Layer == Layers.Parking)
        {
            return;
        }

        foreach (Component c in obj.Components)
        {
            if (c is Renderer { IsActiveAndEnabled: true } r)
            {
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

        foreach (SceneObject child in obj.Children)
        {
            DrawObject(child, list);
        }
    }
}
