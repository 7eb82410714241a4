using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// One entry of the display list. Which members matter depends on <see cref="Kind"/>: every kind
/// uses <see cref="Rect"/> (for text, the box the text was laid into). Fills and sprites may
/// carry a <see cref="Material"/> whose effect the backend applies.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    RectF Rect,
    Color Color,
    float Thickness = 0f,
    Texture? Texture = null,
    RectF Source = default,
    string? Text = null,
    Font? Font = null,
    float FontSize = 0f,
    Vector2 Position = default,
    Material? Material = null);
