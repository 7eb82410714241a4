using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A part of a texture to draw, with borders (in texture pixels: left, bottom, right, top) that a
/// sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in texture pixels, origin top left.</summary>
    public RectF Rect { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new RectF(0f, 0f, texture.Width, texture.Height), border);
    }

    public override string ToString() => Name;
}
