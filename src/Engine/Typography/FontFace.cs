using Engine.Drawing;

namespace Engine.Typography;

/// <summary>A font rasterised at one size band (<see cref="GlyphCollector.Bands"/>): what a window backend keeps one atlas for.</summary>
public readonly record struct FontFace(Font Font, int Band);
