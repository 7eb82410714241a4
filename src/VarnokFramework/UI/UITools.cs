using Engine.Scene;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>Switches over a whole interface hierarchy.</summary>
public static class UITools
{
    [ThreadStatic]
    private static List<Canvas>? s_canvases;

    /// <summary>Switches every canvas under <paramref name="root"/> (inactive ones too) on or off.</summary>
    public static void SetCanvasState(SceneObject root, bool state) => ForEachCanvas(root, state, static (c, on) => c.Enabled = on);

    /// <summary>Switches pointer hit-testing of every canvas under <paramref name="root"/>.</summary>
    public static void SetHitTesting(SceneObject root, bool state) => ForEachCanvas(root, state, static (c, on) => c.HitTesting = on);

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

    private static void ForEachCanvas(SceneObject root, bool state, Action<Canvas, bool> apply)
    {
        ArgumentNullException.ThrowIfNull(root);
        List<Canvas> list = s_canvases ??= [];
        list.Clear();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (Canvas canvas in list)
        {
            apply(canvas, state);
        }

        list.Clear();
    }
}
