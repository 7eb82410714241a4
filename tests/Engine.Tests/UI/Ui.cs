using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.UI;

/// <summary>Small builders for interface tests: a scaled root canvas and boxes placed by their top left in canvas units.</summary>
internal static class Ui
{
    /// <summary>The packaged assets of the test output (the shipped font is copied there).</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static TestHost Host(int width = 540, int height = 960) => new(width, height, Assets);

    public static RectTransform Canvas(string name = "Canvas", int order = 0)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.AddComponent<Canvas>().SortingOrder = order;
        obj.AddComponent<CanvasScaler>();
        return RectTransform.Of(obj);
    }

    public static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h) => RectTransform.CreateChild(parent, name, x, y, w, h);

    public static Image ImageBox(RectTransform parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    public static T Add<T>(this RectTransform rect)
        where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>The window point of a canvas point at the default 540 x 960 window (half scale).</summary>
    public static Vector2 Px(float x, float y) => new(x / 2f, y / 2f);
}
