using Engine.Drawing;
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Pools;

/// <summary>
/// Hides idle interface objects by moving them to the never-drawn parking layer, so they stay
/// active and keep their state; an allocated object goes back to the interface layer.
/// </summary>
public sealed class UIPoolStrategy : TSingleton<UIPoolStrategy>, ISceneObjectPoolStrategy
{
    public void ProcessContainer(SceneObject container) => SetLayer(container, Layers.Parking);

    public void OnAllocate(SceneObject result) => SetLayer(result, Layers.UI);

    public void OnRecycle(SceneObject result) => SetLayer(result, Layers.Parking);

    private static void SetLayer(SceneObject obj, int layer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Layer = layer;
        foreach (SceneObject child in obj.Children)
        {
            SetLayer(child, layer);
        }
    }
}
