using Engine;

namespace VarnokFramework;

/// <summary>Switches over a whole interface hierarchy.</summary>
public static class UITools
{
    [ThreadStatic]
    private static List<Canvas>? s_canvases;

    /// <summary>Switches every canvas under <paramref name="root"/> (inactive ones too) on or off.</summary>
    public static void SetCanvasState(SceneObject root, bool state)
    {
        ArgumentNullException.ThrowIfNull(root);
        List<Canvas> canvases = Canvases(root);
        foreach (Canvas canvas in canvases)
        {
            canvas.Enabled = state;
        }

        canvases.Clear();
    }

    /// <summary>Switches pointer hit-testing of every canvas under <paramref name="root"/>.</summary>
    public static void SetHitTesting(SceneObject root, bool state)
    {
        ArgumentNullException.ThrowIfNull(root);
        List<Canvas> canvases = Canvases(root);
        foreach (Canvas canvas in canvases)
        {
            canvas.HitTesting = state;
        }

        canvases.Clear();
    }

    /// <summary>Puts <paramref name="root"/> and everything under it on <paramref name="layer"/>.</summary>
    public static void SetLayer(SceneObject root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Layer = layer;
        IReadOnlyList<SceneObject> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayer(children[i], layer);
        }
    }

    private static List<Canvas> Canvases(SceneObject root)
    {
        List<Canvas> list = s_canvases ??= [];
        list.Clear();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
