using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// A drawn widget of the interface: it has a colour, a tint that buttons and toggles set without
/// touching the colour, and may take the pointer (<see cref="RaycastTarget"/>).
/// </summary>
public abstract class Graphic : Renderer
{
    [SerializeField]
    private Color m_color = Color.White;

    [SerializeField]
    private bool m_raycastTarget = true;

    private RectTransform? m_rect;
    private Color m_tint = Color.White;

    public Color Color
    {
        get => m_color;
        set => SetOwnDrawn(ref m_color, value);
    }

    /// <summary>Multiplies the colour; state tints of buttons go here.</summary>
    public Color Tint
    {
        get => m_tint;
        set => SetOwnDrawn(ref m_tint, value);
    }

    /// <summary>Whether the pointer can hit this graphic (and so the widgets on it and above it).</summary>
    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => SetDrawn(ref m_raycastTarget, value);
    }

    public RectTransform RectTransform => m_rect ??= RectTransform.Of(SceneObject);

    /// <summary>The interface pass that last drew this graphic into the world's list (0: none yet).</summary>
    internal int DrawnPass { get; private set; }

    /// <summary>Where that pass wrote this graphic's commands, and how many.</summary>
    internal int DrawnStart { get; private set; }

    internal int DrawnCount { get; private set; }

    /// <summary>What that pass drew it with.</summary>
    internal UiDrawContext DrawnContext { get; private set; }

    /// <summary>Notes where <paramref name="pass"/> wrote this graphic's commands, for drawing them again in place.</summary>
    internal void NoteDrawn(int pass, int start, int count, in UiDrawContext context)
    {
        DrawnPass = pass;
        DrawnStart = start;
        DrawnCount = count;
        DrawnContext = context;
    }

    /// <summary>Every property that shows marks the change, so an unchanged frame need not draw.</summary>
    protected sealed override bool MarksItsChanges => true;

    /// <summary>Draws alone, outside the interface's drawing pass (alpha groups above still apply).</summary>
    public sealed override void Draw(DisplayList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        float alpha = 1f;
        for (SceneObject? o = SceneObject; o is not null; o = o.Parent)
        {
            alpha *= o.GetComponent<AlphaGroup>()?.Alpha ?? 1f;
        }

        DrawUi(list, new UiDrawContext(SceneObject.World.ScreenHeight, alpha));
    }

    /// <summary>Draws the widget; <paramref name="context"/> carries the alpha of the groups above.</summary>
    internal void DrawUi(DisplayList list, in UiDrawContext context)
    {
        if (context.Alpha <= 0f)
        {
            return;
        }

        RectF rect = RectTransform.ScreenRect(context.ScreenHeight);
        if (context.PixelSnap)
        {
            float x = MathF.Round(rect.X);
            float y = MathF.Round(rect.Y);
            rect = new RectF(x, y, MathF.Round(rect.Right) - x, MathF.Round(rect.Bottom) - y);
        }

        OnDraw(list, rect, context);
    }

    /// <summary>The colour to draw with: colour times tint times the groups' alpha.</summary>
    protected Color FinalColor(in UiDrawContext context) => Multiply(Multiply(m_color, Tint), context.Alpha);

    protected static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    protected static Color Multiply(Color c, float alpha) => alpha >= 1f ? c : c.WithAlphaFactor(alpha);

    /// <summary>Writes the widget's drawing; <paramref name="screenRect"/> is its rectangle in window pixels.</summary>
    protected abstract void OnDraw(DisplayList list, RectF screenRect, in UiDrawContext context);
}
