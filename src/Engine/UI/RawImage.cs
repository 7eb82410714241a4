using Engine.Drawing;
using Engine.Templates;

namespace Engine.UI;

/// <summary>A texture (or a plain colour without one) drawn into the rectangle, optionally through a material.</summary>
[ComponentName("Engine.RawImage")]
public sealed class RawImage : Graphic
{
    [SerializeField]
    private Texture? m_texture;

    [SerializeField]
    private RectF m_uvRect = new(0f, 0f, 1f, 1f);

    [SerializeField]
    private Material? m_material;

    public Texture? Texture
    {
        get => m_texture;
        set => SetOwnDrawn(ref m_texture, value);
    }

    /// <summary>The part of the texture shown, as fractions of its size, origin top left.</summary>
    public RectF UvRect
    {
        get => m_uvRect;
        set => SetOwnDrawn(ref m_uvRect, value);
    }

    public Material? Material
    {
        get => m_material;
        set => SetOwnDrawn(ref m_material, value);
    }

    protected override void OnDraw(DisplayList list, RectF screenRect, in UiDrawContext context)
    {
        Color color = FinalColor(context);
        if (color.A == 0 || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }

        if (m_texture is null || m_texture.IsDisposed)
        {
            list.FillRect(screenRect, color, m_material);
            return;
        }

        var source = new RectF(m_uvRect.X * m_texture.Width, m_uvRect.Y * m_texture.Height, m_uvRect.Width * m_texture.Width, m_uvRect.Height * m_texture.Height);
        list.Sprite(m_texture, source, screenRect, color, m_material);
    }
}
