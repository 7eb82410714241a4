using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Sizes a root canvas from the window: the reference resolution is scaled to match the window
/// width (or height, by <see cref="MatchWidthOrHeight"/>), and when the window is too short for
/// that, scaled down to fit and centred with bars beside it (letterboxed). Re-applied whenever the
/// window size changes.
/// </summary>
[ComponentName("Engine.CanvasScaler")]
public sealed class CanvasScaler : Behaviour
{
    [SerializeField]
    private Vector2 m_referenceResolution = new(1080f, 1920f);

    [SerializeField]
    private float m_matchWidthOrHeight;

    [SerializeField]
    private bool m_letterbox = true;

    private int m_appliedWidth = -1;
    private int m_appliedHeight = -1;

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set
        {
            m_referenceResolution = value;
            m_appliedWidth = -1;
        }
    }

    /// <summary>0 matches the width, 1 the height, in between a blend (logarithmic, as is usual).</summary>
    public float MatchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set
        {
            m_matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            m_appliedWidth = -1;
        }
    }

    public bool Letterbox
    {
        get => m_letterbox;
        set
        {
            m_letterbox = value;
            m_appliedWidth = -1;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas area in window pixels (origin top left); smaller than the window when letterboxed.</summary>
    public RectF ScreenArea { get; private set; }

    /// <summary>Computes the scale and canvas size for a window; public for tools and tests.</summary>
    public static (float Scale, Vector2 CanvasSize) Compute(Vector2 reference, float match, bool letterbox, int width, int height)
    {
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        float scale = MathF.Pow(2f, logW + ((logH - logW) * match));
        Vector2 size = new(width / scale, height / scale);
        if (letterbox)
        {
            // Never show less of the reference area than it holds: shrink to fit the shorter side.
            float fit = MathF.Min(width / reference.X, height / reference.Y);
            if (fit < scale)
            {
                scale = fit;
                size = reference;
            }
        }

        return (scale, size);
    }

    /// <summary>Applies the window size when it changed; run in the layout phase.</summary>
    internal void Apply(int width, int height)
    {
        if (width == m_appliedWidth && height == m_appliedHeight)
        {
            return;
        }

        m_appliedWidth = width;
        m_appliedHeight = height;
        (float scale, Vector2 size) = Compute(m_referenceResolution, m_matchWidthOrHeight, m_letterbox, width, height);
        ScaleFactor = scale;
        RectTransform rect = RectTransform.Of(SceneObject);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.LocalRotation = 0f;
        rect.AnchoredPosition = new Vector2(width / 2f, height / 2f);
        Vector2 pixels = size * scale;
        ScreenArea = new RectF((width - pixels.X) / 2f, (height - pixels.Y) / 2f, pixels.X, pixels.Y);
    }
}
