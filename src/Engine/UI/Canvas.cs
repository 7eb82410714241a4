using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// A surface of the interface that draws its subtree. A root canvas (or a nested one that
/// overrides sorting) is drawn in the order of <see cref="SortingOrder"/>, ties in hierarchy
/// order; everything inside is drawn in hierarchy order, parents first.
/// </summary>
[ComponentName("Engine.Canvas")]
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private bool m_overrideSorting;

    [SerializeField]
    private int m_sortingOrder;

    [SerializeField]
    private bool m_pixelPerfect;

    [SerializeField]
    private bool m_hitTesting = true;

    private int m_fittedWidth = -1;
    private int m_fittedHeight = -1;

    /// <summary>A nested canvas with this set takes its own place in the drawing order.</summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set => SetDrawn(ref m_overrideSorting, value);
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set => SetDrawn(ref m_sortingOrder, value);
    }

    /// <summary>Widgets of this canvas are drawn on whole window pixels.</summary>
    public bool PixelPerfect
    {
        get => m_pixelPerfect;
        set => SetDrawn(ref m_pixelPerfect, value);
    }

    /// <summary>When off, nothing under this canvas receives or blocks the pointer.</summary>
    public bool HitTesting
    {
        get => m_hitTesting;
        set => SetDrawn(ref m_hitTesting, value);
    }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Window pixels per canvas unit, from the root canvas's scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = this;
            for (SceneObject? o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;
        }
    }

    /// <summary>True when this canvas has its own place in the drawing order.</summary>
    public bool IsSorted => m_overrideSorting || IsRootCanvas;

    /// <summary>A root canvas without a scaler covers the window at one unit a pixel.</summary>
    internal void FitScreen(int width, int height)
    {
        if (width == m_fittedWidth && height == m_fittedHeight)
        {
            return;
        }

        m_fittedWidth = width;
        m_fittedHeight = height;
        RectTransform rect = RectTransform.Of(SceneObject);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.Zero;
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(width, height);
        rect.AnchoredPosition = new System.Numerics.Vector2(width / 2f, height / 2f);
    }
}
