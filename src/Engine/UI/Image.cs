using Engine.Drawing;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) drawn into the rectangle: stretched, sliced (the
/// sprite's borders kept at their size, the middle stretched), or filled to
/// <see cref="FillAmount"/> along one direction, as a progress bar.
/// </summary>
[ComponentName("Engine.Image")]
public sealed class Image : Graphic
{
    [SerializeField]
    private Sprite? m_sprite;

    [SerializeField]
    private ImageType m_type;

    [SerializeField]
    private FillMethod m_fillMethod;

    [SerializeField]
    private int m_fillOrigin;

    [SerializeField]
    private float m_fillAmount = 1f;

    public Sprite? Sprite
    {
        get => m_sprite;
        set => SetOwnDrawn(ref m_sprite, value);
    }

    public ImageType Type
    {
        get => m_type;
        set => SetOwnDrawn(ref m_type, value);
    }

    public FillMethod FillMethod
    {
        get => m_fillMethod;
        set => SetOwnDrawn(ref m_fillMethod, value);
    }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin
    {
        get => m_fillOrigin;
        set => SetOwnDrawn(ref m_fillOrigin, value);
    }

    /// <summary>How much of the image a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => SetOwnDrawn(ref m_fillAmount, Math.Clamp(value, 0f, 1f));
    }

    protected override void OnDraw(DisplayList list, RectF screenRect, in UiDrawContext context)
    {
        Color color = FinalColor(context);
        if (color.A == 0)
        {
            return;
        }

        switch (m_type)
        {
            case ImageType.Sliced when m_sprite is not null:
                DrawSliced(list, m_sprite, screenRect, color);
                break;
            case ImageType.Filled:
                DrawFilled(list, screenRect, color);
                break;
            default:
                DrawPart(list, screenRect, m_sprite?.Rect ?? default, color);
                break;
        }
    }

    private void DrawPart(DisplayList list, RectF rect, RectF source, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (m_sprite is null)
        {
            list.FillRect(rect, color);
        }
        else
        {
            list.Sprite(m_sprite.Texture, source, rect, color);
        }
    }

    private void DrawFilled(DisplayList list, RectF rect, Color color)
    {
        float f = m_fillAmount;
        if (f <= 0f)
        {
            return;
        }

        RectF source = m_sprite?.Rect ?? default;
        if (m_fillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            float sw = source.Width * f;
            rect = m_fillOrigin == 0 ? rect with { Width = w } : new RectF(rect.Right - w, rect.Y, w, rect.Height);
            source = m_fillOrigin == 0 ? source with { Width = sw } : new RectF(source.Right - sw, source.Y, sw, source.Height);
        }
        else
        {
            // Screen and texture rows run downwards, so the bottom origin keeps the lower part.
            float h = rect.Height * f;
            float sh = source.Height * f;
            rect = m_fillOrigin == 0 ? new RectF(rect.X, rect.Bottom - h, rect.Width, h) : rect with { Height = h };
            source = m_fillOrigin == 0 ? new RectF(source.X, source.Bottom - sh, source.Width, sh) : source with { Height = sh };
        }

        DrawPart(list, rect, source, color);
    }

    private void DrawSliced(DisplayList list, Sprite sprite, RectF rect, Color color)
    {
        // Borders are in texture pixels, one pixel a canvas unit, so they scale with the canvas.
        float scale = RectTransform.WorldScale.X;
        RectF s = sprite.Rect;
        float l = sprite.Border.X;
        float b = sprite.Border.Y;
        float r = sprite.Border.Z;
        float t = sprite.Border.W;
        float dl = l * scale;
        float db = b * scale;
        float dr = r * scale;
        float dt = t * scale;

        // A rectangle smaller than its borders shrinks them in proportion.
        if (dl + dr > rect.Width && dl + dr > 0f)
        {
            float k = rect.Width / (dl + dr);
            dl *= k;
            dr *= k;
        }

        if (dt + db > rect.Height && dt + db > 0f)
        {
            float k = rect.Height / (dt + db);
            dt *= k;
            db *= k;
        }

        Span<float> sx = [s.X, s.X + l, s.Right - r, s.Right];
        Span<float> sy = [s.Y, s.Y + t, s.Bottom - b, s.Bottom];
        Span<float> dx = [rect.X, rect.X + dl, rect.Right - dr, rect.Right];
        Span<float> dy = [rect.Y, rect.Y + dt, rect.Bottom - db, rect.Bottom];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var dest = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var source = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dest.Width > 0f && dest.Height > 0f && source.Width > 0f && source.Height > 0f)
                {
                    list.Sprite(sprite.Texture, source, dest, color);
                }
            }
        }
    }
}
